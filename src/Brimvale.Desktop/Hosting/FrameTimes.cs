using System.Diagnostics;
using System.Globalization;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// Per-frame timings for --report-frames: the whole frame, the world's update and the drawing,
/// in milliseconds, summarised as median, 95th percentile and maximum.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> frame = new(4096), update = new(4096), draw = new(4096);

    public const double HitchMs = 33.0;

    public int Count => frame.Count;

    public void Add(double frameMs, double updateMs, double drawMs)
    {
        frame.Add(frameMs);
        update.Add(updateMs);
        draw.Add(drawMs);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Nearest-rank percentile (0..100) of a list of values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string Line(string name, IReadOnlyList<double> v)
        => string.Create(CultureInfo.InvariantCulture,
            $"{name,-7} median {Percentile(v, 50),7:0.00} ms   p95 {Percentile(v, 95),7:0.00} ms   max {(v.Count == 0 ? 0 : v.Max()),7:0.00} ms");

    public string Report(bool drawn)
    {
        var lines = new List<string> { $"frames: {Count}", Line("frame", frame), Line("update", update) };
        lines.Add(drawn ? Line("draw", draw) : "draw    none (headless)");
        // Hitches: which frames ran over two 60 Hz frames (33 ms), with their update and draw shares.
        var slow = new List<string>();
        for (int i = 0; i < frame.Count; i++)
            if (frame[i] > HitchMs) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{i}: {frame[i]:0} ms (update {update[i]:0}, draw {draw[i]:0})"));
        lines.Add(slow.Count == 0 ? "hitches none over 33 ms" : $"hitches {slow.Count} over 33 ms: " + string.Join(", ", slow.Take(16)) + (slow.Count > 16 ? ", ..." : ""));
        return string.Join(Environment.NewLine, lines);
    }
}
