using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>Runs alone, so the memory it samples is the game's and not another test's.</summary>
[CollectionDefinition("Endurance", DisableParallelization = true)]
public sealed class EnduranceCollection;

/// <summary>
/// Ten minutes of game time on random input over every scene and level (tools/soak/soak.sh runs
/// the same for an hour: BRIMVALE_SOAK_MINUTES=60). No error may be logged (a failing hook logs
/// its exception) and the managed memory of one game, once it has met every level, stays within 5 %.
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
        output.WriteLine("memory (KB) before each stop: " + string.Join(" ", run.Memory.Select(p => p.Bytes / 1024)));

        Assert.True(run.ErrorCount == 0, $"{run.ErrorCount} errors, first: {string.Join("\n", run.Errors.Take(10))}");
        // Restarts stop after the first third, so the rest is one game. A fresh game's memory climbs
        // while it meets each level for the first time (sounds synthesised on first play, lists and
        // the navigation bake's buffers grown to the biggest level); after that it must stay flat:
        // the mean of the last third of the samples within 5 % of the middle third's.
        var samples = run.Memory.Select(p => (double)p.Bytes).ToList();
        int third = samples.Count / 3;
        Assert.True(third >= 3, "too short a run to judge memory");
        double middle = samples.Skip(third).Take(third).Average(), last = samples.Skip(samples.Count - third).Average();
        output.WriteLine($"memory: middle third {middle / 1024:F0} KB, last third {last / 1024:F0} KB ({(last / middle - 1) * 100:+0.0;-0.0} %), range {samples.Skip(third).Min() / 1024:F0}-{samples.Skip(third).Max() / 1024:F0} KB");
        Assert.True(last <= middle * 1.05, $"memory grew from {middle / 1024:F0} KB to {last / 1024:F0} KB");
    }
}
