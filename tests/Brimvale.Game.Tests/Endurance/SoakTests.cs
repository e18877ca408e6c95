using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>Runs alone, so the memory it samples is the game's and not another test's.</summary>
[CollectionDefinition("Endurance", DisableParallelization = true)]
public sealed class EnduranceCollection;

/// <summary>
/// Ten minutes of game time on random input over every scene and level (tools/soak/soak.sh runs
/// the same for an hour: BRIMVALE_SOAK_MINUTES=60). No error may be logged (a failing hook logs
/// its exception) and the managed memory after the first tour stays within 5 %.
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
        // Caches fill during the first tours (sounds synthesised on first play, lists grown to the
        // biggest level, the navigation bake's buffers), so the judge is the peak: the peak of the
        // second half of the run may not exceed the first half's (after the first minute) by 5 %.
        var settled = run.Memory.Where(p => p.Seconds >= 60).ToList();
        Assert.True(settled.Count >= 4, "too short a run to judge memory");
        long firstPeak = settled.Take(settled.Count / 2).Max(p => p.Bytes);
        long secondPeak = settled.Skip(settled.Count / 2).Max(p => p.Bytes);
        output.WriteLine($"memory peak: {firstPeak / 1024} KB in the first half, {secondPeak / 1024} KB in the second");
        Assert.True(secondPeak <= firstPeak * 1.05, $"memory grew: peak {firstPeak / 1024} KB, then {secondPeak / 1024} KB");
    }
}
