using Brimvale.Engine.Audio;

namespace Brimvale.Engine.Content;

/// <summary>Our own small synthesiser: renders a <see cref="SoundDescription"/> into clip samples.</summary>
public static class SoundSynthesizer
{
    /// <summary>Longest sound we render; longer descriptions are cut (and the parser reports them).</summary>
    public const float MaxSeconds = 300f;

    /// <summary>Most tones (and notes) in one sound.</summary>
    public const int MaxTones = 5000;

    /// <summary>Most seconds of all tones together: what rendering costs grows with it.</summary>
    public const float MaxToneSeconds = 1200f;

    /// <summary>A clip rendered on first use: starting the game costs nothing per sound.</summary>
    public static AudioClip Render(string name, SoundDescription sound)
    {
        int count = SampleCount(sound);
        return new AudioClip(name, count, sound.SampleRate, () => RenderSamples(sound, count));
    }

    private static int SampleCount(SoundDescription sound)
    {
        float length = sound.Loop ? sound.LoopLength : 0f;
        if (!sound.Loop)
            foreach (var t in sound.Tones)
                length = MathF.Max(length, t.Start + t.Duration + t.Envelope.Release);
        length = MathF.Min(length, MaxSeconds);
        return Math.Max(1, (int)MathF.Ceiling(length * sound.SampleRate - 0.001f)); // float noise must not add a sample
    }

    private static float[] RenderSamples(SoundDescription sound, int count)
    {
        var samples = new float[count];
        foreach (var tone in sound.Tones) Mix(tone, sound.SampleRate, samples, sound.Loop);
        float master = sound.Volume;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * master, -1f, 1f);
        return samples;
    }

    private static void Mix(in Tone tone, int rate, float[] into, bool wrap)
    {
        int start = (int)MathF.Round(tone.Start * rate);
        float total = tone.Duration + tone.Envelope.Release;
        int n = (int)MathF.Ceiling(total * rate);
        double phase = 0;
        uint noise = (uint)tone.Seed * 2654435761u | 1u;
        float held = 0f;
        double lastStep = -1;
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            float t = i / (float)rate;
            float level = tone.Envelope.Level(t, tone.Duration);
            float progress = tone.Duration > 0f ? MathF.Min(1f, t / tone.Duration) : 1f;
            float freq = tone.Frequency + (tone.SlideTo - tone.Frequency) * progress;
            float s;
            if (tone.Wave == Waveform.Noise)
            {
                // Sample-and-hold white noise: a lower frequency gives a rougher, darker hiss.
                double step = Math.Floor(phase);
                if (step != lastStep)
                {
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    held = noise / (float)uint.MaxValue * 2f - 1f;
                    lastStep = step;
                }
                s = held;
            }
            else
            {
                float p = (float)(phase - Math.Floor(phase));
                s = tone.Wave switch
                {
                    Waveform.Sine => MathF.Sin(p * MathF.Tau),
                    Waveform.Square => p < 0.5f ? 1f : -1f,
                    Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                    _ => 2f * p - 1f,
                };
            }
            into[at] += s * level * tone.Volume;
            phase += freq / rate;
        }
    }
}
