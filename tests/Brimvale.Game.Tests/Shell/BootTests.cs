/*
 * Boots the whole game against a data folder and checks which scene it reaches and which
 * preferences it leaves on disk. Runs within one test share DataDir, so the file that one run
 * writes is what the next one starts from. The boot test depends on that chain of three runs,
 * while the other two tests use a single run each, one seeded with a stored volume and one started
 * directly in the tutorial.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Tests.Shell;

public class BootTests : DataFolderTest
{
    /// <summary>
    /// Parses the file on disk instead of asking a live world, so the assertions see what was
    /// really persisted.
    /// </summary>
    private Dictionary<string, PrefValue> StoredPrefs()
        => PrefsFile.Parse(File.ReadAllBytes(Path.Combine(DataDir, PreferencesStore.FileName)));

    [Fact]
    public void First_run_goes_to_the_tutorial_and_later_runs_to_the_menu_with_its_defaults()
    {
        // The block disposes this run before the file is read and before the next run opens the
        // same folder.
        using (var first = new GameRun(DataDir))
        {
            first.Frames(300);
            Assert.True(first.Log.Contains("Scene loaded: Tutorial"));
        }
        var prefs = StoredPrefs();
        Assert.Equal(PrefValue.Of(2), prefs["FirstTime"]);
        Assert.Equal(PrefValue.Of(1f), prefs["MusicVolume"]);
        Assert.False(prefs.ContainsKey("ClearLevels")); // only the menu creates it

        using (var second = new GameRun(DataDir))
        {
            second.Frames(300);
            Assert.True(second.Log.Contains("Scene loaded: MainMenu"));
            Assert.False(second.Log.Contains("Scene loaded: Tutorial"));
            Assert.True(second.Object("Canvas/PrivacyPanel").ActiveSelf);
        }
        prefs = StoredPrefs();
        Assert.Equal(PrefValue.Of(1), prefs["ClearLevels"]);
        Assert.Equal(PrefValue.Of(2), prefs["Unlocked0"]);
        Assert.Equal(PrefValue.Of(0), prefs["level"]);
        Assert.Equal(PrefValue.Of(0), prefs["levelReal"]);
        Assert.Equal(PrefValue.Of(1f), prefs["SoundVolume"]);
        Assert.Equal(PrefValue.Of("Your Name"), prefs["PlayerName"]);
        Assert.Equal(PrefValue.Of(1), prefs["Controller"]);

        using var third = new GameRun(DataDir);
        third.UntilScene("MainMenu");
        Assert.False(third.Object("Canvas/PrivacyPanel").ActiveSelf); // shown once in the game's life
    }

    [Fact]
    public void Stored_music_volume_is_applied_and_a_second_splash_leaves_one_music_source()
    {
        // The value is set before the first frame so that the music start-up finds it; 0.25 has an
        // exact binary form, so plain equality holds.
        using var run = new GameRun(DataDir, beforeFirstFrame: w => w.Prefs.SetFloat("MusicVolume", 0.25f));
        run.Frames(3);
        var music = run.World.FindObjectOfType<MusicScript>()!;
        Assert.Equal(0.25f, music.GetComponent<AudioSource>()!.volume);

        // The reference taken before this load is checked again afterwards, which shows that the
        // surviving source is the old one and still plays.
        run.World.Scenes.LoadScene("Splash");
        run.Frames(5);
        Assert.Single(run.World.FindObjectsOfType<MusicScript>());
        Assert.Single(run.World.FindObjectsOfType<SplashCode>());
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Tutorial_continues_to_the_menu()
    {
        using var run = new GameRun(DataDir, "Tutorial");
        run.UntilScene("Tutorial");
        Assert.True(run.Object("Canvas/Panel/Page0").ActiveSelf);
        run.Click("Canvas/Panel/Next");
        Assert.True(run.Object("Canvas/Panel/Page1").ActiveSelf);
        run.Click("Canvas/Skip");
        run.UntilScene("MainMenu");
    }
}
