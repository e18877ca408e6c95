/*
 * Launches the game headless through LaunchOptions.Parse and Launcher.Run, and checks what it does
 * with damaged preferences, blocked saves and broken content. A test first prepares DataDir, then
 * calls Run for the exit code, and then reads the preferences file or log.txt that the launch left
 * behind. Store has to come before Run, because it writes the file the launch loads.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Tests.Shell;

/// <summary>Damaged player data and failing saves, through the executable's own headless road.</summary>
public class PlayerDataFailureTests : DataFolderTest
{
    private string PrefsPath => Path.Combine(DataDir, PreferencesStore.FileName);

    /// <summary>
    /// The fixed seed keeps runs repeatable. The script goes to a uniquely named file in the temp
    /// folder, so it does not mix with the player data under test. Rejected arguments throw, so
    /// they cannot pass for an exit code of the game.
    /// </summary>
    private int Run(string scene, int frames, string? script = null, string? dataDir = null, string? contentDir = null)
    {
        var args = new List<string> { "--headless", "--scene", scene, "--data-dir", dataDir ?? DataDir, "--frames", frames.ToString(), "--seed", "1" };
        if (script is not null)
        {
            var path = Path.Combine(Path.GetTempPath(), "brimvale-script-" + Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllText(path, script);
            args.AddRange(["--input", path]);
        }
        if (contentDir is not null) args.AddRange(["--content", contentDir]);
        var options = LaunchOptions.Parse(args, out var err) ?? throw new InvalidOperationException(err);
        return Launcher.Run(options);
    }

    private void Store(Dictionary<string, PrefValue> prefs) => File.WriteAllBytes(PrefsPath, PrefsFile.Serialize(prefs));

    private Dictionary<string, PrefValue> Stored() => PrefsFile.Parse(File.ReadAllBytes(PrefsPath));

    private string LogText() => File.ReadAllText(Path.Combine(DataDir, "log.txt"));

    [Fact]
    public void Rewards_stop_at_the_largest_int_instead_of_wrapping_negative()
    {
        // The same claim pays 40 coins and 12 diamonds in ScriptedRunTests. Here coins start 5
        // below the largest int and Diamond 1 below it, so both sums would wrap without a cap.
        Store(new() { ["level"] = PrefValue.Of(4), ["ClearLevels"] = PrefValue.Of(5), ["coins"] = PrefValue.Of(2147483642), ["Diamond"] = PrefValue.Of(int.MaxValue - 1) });
        Assert.Equal(0, Run("GamePlay", 20, "10 send GameController AllPanelsFun 1\n"));
        Assert.Equal(PrefValue.Of(int.MaxValue), Stored()["coins"]);
        Assert.Equal(PrefValue.Of(int.MaxValue), Stored()["Diamond"]);
    }

    [Fact]
    public void A_stored_level_count_below_1_is_repaired_with_a_warning()
    {
        Store(new() { ["ClearLevels"] = PrefValue.Of(-5), ["FirstTime"] = PrefValue.Of(2) });
        Assert.Equal(0, Run("MainMenu", 10));
        Assert.Equal(PrefValue.Of(1), Stored()["ClearLevels"]);
        Assert.Contains("Stored ClearLevels -5 is below 1; level 1 is playable again", LogText());
    }

    [Fact]
    public void A_run_whose_saves_fail_tells_it_once_and_exits_4()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp"); // every save's temporary file is blocked
        Assert.Equal(ExitCodes.SaveFailed, Run("Splash", 60));
        var log = LogText();
        // Split gives one piece more than there are matches, so Length - 1 counts the messages.
        // One match means repeated failures do not repeat the message.
        Assert.Equal(1, log.Split("Could not save preferences").Length - 1);
        Assert.Contains("The last save failed", log);
    }

    [Fact]
    public void A_data_folder_under_a_file_is_told_at_start_and_exits_4()
    {
        var blocker = Path.Combine(DataDir, "not-a-folder");
        // A plain file stands where the data folder's parent should be, so the folder cannot be
        // created under it.
        File.WriteAllText(blocker, "");
        Assert.Equal(ExitCodes.SaveFailed, Run("Splash", 5, dataDir: Path.Combine(blocker, "data")));
    }

    [Fact]
    public void A_first_scene_that_fails_to_load_exits_1()
    {
        var content = Path.Combine(DataDir, "content");
        var shipped = GameBootstrap.FindContentDir(null)!;
        // The content is copied into DataDir so that breaking Splash.json below leaves the shipped
        // folder as it was.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "scenes", "Splash.json"), "{\"objects\": [{\"name\": \"Broken\", \"components\": [{\"type\": \"NoSuchComponent\"}]}]}");
        Assert.Equal(ExitCodes.ContentFailed, Run("Splash", 30, contentDir: content));
        Assert.Contains("The first scene failed to load", LogText());
    }
}
