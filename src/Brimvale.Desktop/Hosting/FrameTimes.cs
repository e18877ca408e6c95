using System.Diagnostics;
using System.Globalization;

namespace Brimvale.Desktop.Hosting;

/// <summary>
/// Per-frame timings for --report-frames: the whole frame, the world's update and the drawing,
/// in milliseconds, summarised as median, 95th percentile and maximum. Each series is a fixed-size
/// histogram (0.1 ms bins to 1 s, then 10 ms bins to a minute), so a run of millions of frames
/// holds the same few kilobytes, and the figures match keeping every frame to within 0.1 ms.
/// </summary>
internal sealed class FrameTimes
{
    private readonly Histogram frame = new(), update = new(), draw = new();

    public const double HitchMs = 33.0;

    public int Count => frame.Count;

    // The first hitches with their frame numbers (a bounded list: a long run keeps its size).
    private readonly List<string> hitches = new();
    private int hitchCount;
    private const int HitchesKept = 16;

    public void Add(double frameMs, double updateMs, double drawMs)
    {
        if (frameMs > HitchMs)
        {
            if (hitches.Count < HitchesKept)
                hitches.Add(string.Create(CultureInfo.InvariantCulture, $"{frame.Count}: {frameMs:0} ms (update {updateMs:0}, draw {drawMs:0})"));
            hitchCount++;
        }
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

    private static string Line(string name, Histogram h)
        => string.Create(CultureInfo.InvariantCulture,
            $"{name,-7} median {h.Percentile(50),7:0.00} ms   p95 {h.Percentile(95),7:0.00} ms   max {h.Max,7:0.00} ms");

    public string Report(bool drawn)
    {
        var lines = new List<string> { $"frames: {Count}", Line("frame", frame), Line("update", update) };
        lines.Add(drawn ? Line("draw", draw) : "draw    none (headless)");
        // Hitches: which frames ran over two 60 Hz frames (33 ms), with their update and draw shares.
        lines.Add(hitchCount == 0 ? "hitches none over 33 ms" : $"hitches {hitchCount} over 33 ms: " + string.Join(", ", hitches) + (hitchCount > hitches.Count ? ", ..." : ""));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Counts per time bin; the percentile is the middle of the bin holding the nearest rank.</summary>
    internal sealed class Histogram
    {
        private const double FineBin = 0.1, FineLimit = 1000, CoarseBin = 10, CoarseLimit = 60_000;
        private const int FineBins = (int)(FineLimit / FineBin);
        private const int CoarseBins = (int)((CoarseLimit - FineLimit) / CoarseBin);
        private readonly int[] counts = new int[FineBins + CoarseBins + 1];

        public int Count { get; private set; }
        public double Max { get; private set; }
        private double min = double.MaxValue;

        public void Add(double ms)
        {
            if (!double.IsFinite(ms) || ms < 0) ms = 0;
            counts[Bin(ms)]++;
            Count++;
            Max = Math.Max(Max, ms);
            min = Math.Min(min, ms);
        }

        private static int Bin(double ms)
            => ms < FineLimit ? (int)(ms / FineBin)
             : ms < CoarseLimit ? FineBins + (int)((ms - FineLimit) / CoarseBin)
             : FineBins + CoarseBins;

        private static double Middle(int bin)
            => bin < FineBins ? (bin + 0.5) * FineBin : FineLimit + (bin - FineBins + 0.5) * CoarseBin;

        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            int rank = Math.Clamp((int)Math.Ceiling(p / 100.0 * Count), 1, Count);
            int seen = 0;
            for (int b = 0; b < counts.Length; b++)
            {
                seen += counts[b];
                // The bin's middle, kept inside what was measured (the extremes are known exactly).
                if (seen >= rank) return Math.Clamp(Middle(b), min, Max);
            }
            return Max;
        }
    }
}
