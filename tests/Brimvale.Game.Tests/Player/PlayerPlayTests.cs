using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Player;

/// <summary>The hero in the shipped game, driven by a play-test script of clicks and keys only.</summary>
public class PlayerPlayTests : DataFolderTest
{
    [Fact]
    public void From_a_fresh_start_the_hero_walks_to_the_goblins_and_cuts_one_down()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "player-walk-and-swing.txt");
        var options = LaunchOptions.Parse(["--headless", "--data-dir", DataDir, "--seed", "1", "--input", script], out var err)!;
        Assert.Null(err);
        int code = Launcher.Run(options);
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.DoesNotContain("expect failed", log);
        Assert.Contains("expect: all 9 passed", log);
        Assert.Equal(ExitCodes.Ok, code);
    }
}
