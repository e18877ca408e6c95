using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>Runs alone, so the memory it samples is the game's and not another test's.</summary>
[CollectionDefinition("Endurance", DisableParallelization = true)]
public sealed class EnduranceCollection;

/// <summary>
/// Ten minutes of game time on random input over every scene and level (tools/soak/soak.sh runs
/// the same for an hour: BRIMVALE_SOAK_MINUTES=60). No error may be logged (a failing hook logs
/// its exception) and the managed memory after the first minute stays within 5 %.
/// </summary>
[Collection("Endurance")]
public sealed class SoakTests(ITestOutputHelper output) : DataFolderTest
{
    [Fact]
    public void RandomInputOverEveryLevelAndMenu_NoErrorAndFlatMemory()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_SOAK_MINUTES"), out var m) ? m : 10;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_SOAK_SEED"), out var s) ? s : 29;
        var run = new SoakRun(DataDir, seed);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        run.Run(minutes * 60, output.WriteLine);
        output.WriteLine($"{minutes} min of game time, {run.Frames} frames in {clock.Elapsed.TotalSeconds:F0} s, {run.Restarts} restarts, scenes {string.Join(", ", run.Visited.Order())}");
        foreach (var (sec, bytes) in run.Memory) output.WriteLine($"  memory at {sec / 60:F1} min: {bytes / 1024} KB");

        Assert.True(run.ErrorCount == 0, $"{run.ErrorCount} errors, first: {string.Join("\n", run.Errors.Take(10))}");
        // What is live in the menu moves between a few plateaus (a restart empties the caches that
        // fill on first use: sounds, lists grown to the biggest level, the navigation bake's
        // buffers), so single samples say little. A leak climbs with every level visited: the mean
        // of the last third of the samples (after the first minute) stays within 5 % of the first's.
        var settled = run.Memory.Where(p => p.Seconds >= 60).Select(p => (double)p.Bytes).ToList();
        Assert.True(settled.Count >= 3, "too short a run to judge memory");
        int third = settled.Count / 3;
        double first = settled.Take(third).Average(), last = settled.Skip(settled.Count - third).Average();
        output.WriteLine($"memory: first third {first / 1024:F0} KB, last third {last / 1024:F0} KB ({(last / first - 1) * 100:+0.0;-0.0} %), range {settled.Min() / 1024:F0}-{settled.Max() / 1024:F0} KB");
        Assert.True(last <= first * 1.05, $"memory grew from {first / 1024:F0} KB to {last / 1024:F0} KB");
    }
}
