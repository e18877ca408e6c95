namespace Brimvale.Engine.Content;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>How loudness moves over one note: rise, fall to the held level, hold, fade after release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.8f, 0.05f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : Held(gate) * (1f - r);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>One sounding note: when it starts, how long it is held, its pitch (with an optional slide).</summary>
public readonly record struct Tone(Waveform Wave, float Start, float Duration, float Frequency, float SlideTo, float Volume, Envelope Envelope, int Seed);

/// <summary>A sound as tones to mix; made from content/sounds/NAME.json and rendered by <see cref="SoundSynthesizer"/>.</summary>
public sealed class SoundDescription
{
    public int SampleRate { get; init; } = 22050;
    public float Volume { get; init; } = 1f;

    /// <summary>Looping pieces are exactly <see cref="LoopLength"/> long; tails past the end wrap to the start.</summary>
    public bool Loop { get; init; }
    public float LoopLength { get; init; }

    public IReadOnlyList<Tone> Tones { get; init; } = Array.Empty<Tone>();
}
