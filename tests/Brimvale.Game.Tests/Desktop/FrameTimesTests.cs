/*
 * Checks the frame timing figures: exact percentiles over a list, the text report, and the
 * histogram that estimates the same percentiles without sorting every value. The exact method
 * serves as the yardstick for the histogram.
 */
using Brimvale.Desktop.Hosting;

namespace Brimvale.Game.Tests.Desktop;

public class FrameTimesTests
{
    /// <summary>
    /// Sorted, the 20 values put 5 at rank 10, 10 at rank 19 and 40 at rank 20. Percentile 0 would
    /// give rank 0 and is raised to the first.
    /// </summary>
    [Theory]
    [InlineData(50, 5.0)]
    [InlineData(95, 10.0)]
    [InlineData(100, 40.0)]
    [InlineData(0, 1.0)]
    public void Percentiles_take_the_nearest_rank(double p, double expected)
    {
        double[] values = [4, 1, 2, 3, 5, 6, 7, 8, 9, 10, 40, 9, 8, 7, 6, 5, 4, 3, 2, 1];
        Assert.Equal(expected, FrameTimes.Percentile(values, p));
    }

    [Fact]
    public void The_report_gives_update_and_draw_apart()
    {
        var t = new FrameTimes();
        t.Add(10, 2, 7);
        t.Add(12, 3, 8);
        var report = t.Report(drawn: true);
        Assert.Contains("frames: 2", report);
        Assert.Contains("update", report);
        Assert.Contains("draw", report);
        Assert.Contains("none (headless)", t.Report(drawn: false));
    }

    [Fact]
    public void The_histogram_gives_the_figures_of_every_frame_kept_to_a_tenth_of_a_millisecond()
    {
        var random = new Random(7);
        var all = new List<double>();
        var h = new FrameTimes.Histogram();
        for (int i = 0; i < 20_000; i++)
        {
            // Only 40 of the 20,000 frames are long, so the 95th percentile stays among the
            // ordinary ones.
            double ms = i % 500 == 0 ? 30 + random.NextDouble() * 2000 : 4 + random.NextDouble() * random.NextDouble() * 20;
            all.Add(ms);
            h.Add(ms);
        }
        foreach (double p in new[] { 50.0, 95.0 })
            Assert.InRange(h.Percentile(p) - FrameTimes.Percentile(all, p), -0.1, 0.1);
        Assert.Equal(all.Max(), h.Max);
        Assert.Equal(all.Count, h.Count);
    }
}
