using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// Going back and forth between the menu and a level keeps memory flat: whatever a level builds
/// goes with it. Today each GamePlay or Level1 load keeps about 3 MB after the menu is back (the
/// world's own systems and registries are back to their menu sizes, so something outside them
/// holds the old level); the hour soak shows the same climb between restarts.
/// </summary>
[Collection("Endurance")]
public sealed class SceneLoadMemoryTests(ITestOutputHelper output) : DataFolderTest
{
    [Fact(Skip = "a level load keeps about 3 MB after leaving it; not traced yet")]
    public void MenuAndLevelBackAndForth_MemoryStaysFlat()
    {
        using var run = new GameRun(DataDir);
        run.Frames(200);
        var samples = new List<long>();
        for (int round = 0; round < 6; round++)
        {
            run.World.Prefs.SetInt("level", round % 5);
            run.World.Prefs.SetInt("ClearLevels", 5);
            run.World.Scenes.LoadScene("GamePlay");
            run.Frames(300);
            run.World.Scenes.LoadScene("MainMenu");
            run.Frames(300);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            samples.Add(GC.GetTotalMemory(forceFullCollection: true));
            output.WriteLine($"round {round}: {samples[^1] / 1024} KB");
        }
        Assert.True(samples[^1] <= samples[1] * 1.05, $"memory grew from {samples[1] / 1024} KB to {samples[^1] / 1024} KB over {samples.Count - 1} level visits");
    }
}
