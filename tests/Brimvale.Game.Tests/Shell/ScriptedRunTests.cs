/*
 * Plays a scripted headless run from a prepared preferences file and compares the file afterwards.
 * Run writes the store and the script into DataDir, launches the GamePlay scene and returns the
 * saved values, so a test states just its starting values, its script and the expected result. The
 * log in the same folder shows which scenes and levels were loaded.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Tests.Shell;

/// <summary>The executable's own headless road: a prepared store, an input script, the store afterwards.</summary>
public class ScriptedRunTests : DataFolderTest
{
    private Dictionary<string, PrefValue> Run(Dictionary<string, PrefValue> prefs, string script, int frames)
    {
        File.WriteAllBytes(Path.Combine(DataDir, PreferencesStore.FileName), PrefsFile.Serialize(prefs));
        var scriptPath = Path.Combine(DataDir, "run.script");
        File.WriteAllText(scriptPath, script);
        var options = LaunchOptions.Parse(["--headless", "--scene", "GamePlay", "--data-dir", DataDir,
            "--input", scriptPath, "--frames", frames.ToString()], out var err)!;
        Assert.Null(err);
        Assert.Equal(0, Launcher.Run(options));
        return PrefsFile.Parse(File.ReadAllBytes(Path.Combine(DataDir, PreferencesStore.FileName)));
    }

    [Fact]
    public void Claiming_twice_through_a_script_pays_once_and_unlocks_once()
    {
        // One claim turns 3 coins into 43, a missing Diamond into 12 and ClearLevels 5 into 6. A
        // second payment of the same size would leave 83 and 24.
        var after = Run(new() { ["level"] = PrefValue.Of(4), ["ClearLevels"] = PrefValue.Of(5), ["coins"] = PrefValue.Of(3) },
            "10 send GameController AllPanelsFun 1\n12 send GameController AllPanelsFun 1\n", 20);
        Assert.Equal(PrefValue.Of(43), after["coins"]);
        Assert.Equal(PrefValue.Of(12), after["Diamond"]);
        Assert.Equal(PrefValue.Of(6), after["ClearLevels"]);
    }

    [Fact]
    public void Next_level_through_a_script_reloads_with_the_next_level()
    {
        var after = Run(new() { ["level"] = PrefValue.Of(3), ["ClearLevels"] = PrefValue.Of(4) },
            "10 send GameController AllPanelsFun 6\n", 30);
        Assert.Equal(PrefValue.Of(4), after["level"]);
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.Contains("Level3", log);
        Assert.Contains("Level4", log);
        // Two loads are expected: the launch itself and the reload for the next level.
        Assert.Equal(2, log.Split("Scene loaded: GamePlay").Length - 1);
    }
}
