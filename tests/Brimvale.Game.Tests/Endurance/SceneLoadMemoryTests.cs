using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// Going back and forth between the menu and a level keeps memory flat: whatever a level builds
/// goes with it. Two things once kept every visited level (about 3 MB each): the index by component
/// type, through a shot type the menu never asks for, and the audio record, whose plays hold their
/// sources.
/// </summary>
[Collection("Endurance")]
public sealed class SceneLoadMemoryTests(ITestOutputHelper output) : DataFolderTest
{
    [Fact]
    public void MenuAndLevelBackAndForth_MemoryStaysFlat()
    {
        using var run = new GameRun(DataDir);
        run.Frames(200);
        var samples = new List<long>();
        for (int round = 0; round < 8; round++)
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
