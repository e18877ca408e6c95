namespace Brimvale.Engine.Audio;

/// <summary>
/// A sound: mono samples in −1..1 at a sample rate. Clips are made by our own synthesiser from
/// content, and rendered when first played (or asked for), not all at start.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;
    private readonly int sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        sampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made on first use; <paramref name="sampleCount"/> must be what <paramref name="render"/> makes.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        this.sampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples, rendered now if they were not yet.</summary>
    public float[] Samples => samples.Value;
    public int SampleRate { get; }
    public bool IsRendered => samples.IsValueCreated;

    /// <summary>Length in seconds (known without rendering).</summary>
    public float Length => sampleCount / (float)SampleRate;

    public override string ToString() => Name;
}
