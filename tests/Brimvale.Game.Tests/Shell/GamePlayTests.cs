/*
 * Drives the gameplay scene through its GamePlayHandler, mostly by calling AllPanelsFun with a
 * command number, then checks panels, preferences, time scale and log. Level seeds the progress
 * records before the scene starts and waits until it is loaded; Handler then finds the controller
 * in that world. Stored levels count from 0 while the scene objects count from 1, so stored level
 * 2 is the object Level3.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Shell;

public class GamePlayTests : DataFolderTest
{
    /// <summary>
    /// Writes all four records on every call, so what an earlier run left in the same data folder
    /// under these keys does not matter. The caller owns the returned run and must dispose it.
    /// </summary>
    private GameRun Level(int level, int clearLevels, int coins = 0, int diamonds = 0)
    {
        var run = new GameRun(DataDir, "GamePlay", w =>
        {
            w.Prefs.SetInt("level", level);
            w.Prefs.SetInt("ClearLevels", clearLevels);
            w.Prefs.SetInt("coins", coins);
            w.Prefs.SetInt("Diamond", diamonds);
        });
        run.UntilScene("GamePlay");
        return run;
    }

    private static GamePlayHandler Handler(GameRun run) => run.World.FindObjectOfType<GamePlayHandler>()!;

    /// <summary>
    /// The expected pay is 10 coins and 3 diamonds times the stored level: level 4 gives 40 and 12,
    /// level 0 gives nothing. A level unlocks the next one when level + 1 equals ClearLevels, so
    /// (4, 5) moves to 6 while (1, 3) stays at 3.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 40, 12, 6)]   // the newest level unlocks the next one
    [InlineData(2, 3, 20, 6, 4)]
    [InlineData(0, 3, 0, 0, 3)]     // an older level pays but unlocks nothing
    [InlineData(1, 3, 10, 3, 3)]
    public void Claiming_completion_pays_once_and_unlocks_at_most_once(int level, int clear, int coins, int diamonds, int clearAfter)
    {
        using var run = Level(level, clear, coins: 100, diamonds: 1);
        var h = Handler(run);
        h.AllPanelsFun(1);
        // The second claim must change nothing; paying twice would give 180 coins instead of 140
        // in the first case.
        h.AllPanelsFun(1);
        Assert.Equal(100 + coins, run.World.Prefs.GetInt("coins"));
        Assert.Equal(1 + diamonds, run.World.Prefs.GetInt("Diamond"));
        Assert.Equal(clearAfter, run.World.Prefs.GetInt("ClearLevels"));
        Assert.True(run.Object("Canvas/CompletionPanel").ActiveSelf);
        Assert.False(run.Object("Canvas/PlayPanel").ActiveSelf);
        Assert.False(run.Object("Canvas/TouchControls").ActiveSelf);
        Assert.True(run.Log.Contains($"after{clearAfter}level{level}"));
    }

    [Fact]
    public void Start_activates_the_stored_level_and_places_the_player_at_its_start_point()
    {
        using var run = Level(2, 3);
        Assert.True(run.Object("Level3").ActiveSelf);
        Assert.False(run.Object("Level1").ActiveSelf);
        var start = run.Object("Level3/start point").Transform.Position;
        // The hero then stands on the level's floor, a few centimetres above the point.
        var at = run.Object("Player").Transform.Position;
        // Only X and Z must match exactly, because the character settles vertically on the floor;
        // the height has its own tolerance below.
        Assert.Equal(new Vector2(start.X, start.Z), new Vector2(at.X, at.Z));
        Assert.InRange(at.Y - start.Y, -0.01f, 0.1f);
        Assert.Equal(5, Handler(run).CurrentLevelCompletionScore);
        Assert.True(run.Log.Contains("Level2"));
        Assert.True(run.Object("Canvas/BriefingPanel").ActiveSelf);
        Assert.Contains("Trolls", run.Object("Canvas/BriefingPanel/Frame/Message").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Pause_resume_goal_and_failure_switch_panels_and_time()
    {
        using var run = Level(0, 1);
        var h = Handler(run);
        // Command 2 pauses and sets the time scale to 0, and 5 resumes at 1. Below, 7 shows the
        // end message and 0 the failure panel.
        h.AllPanelsFun(2);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Object("Canvas/PausePanel").ActiveSelf);
        run.Frames(3); // frames and the GUI go on while paused
        h.AllPanelsFun(5);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.Object("Canvas/PausePanel").ActiveSelf);
        Assert.True(run.Object("Canvas/PlayPanel").ActiveSelf);

        h.AllPanelsFun(7);
        Assert.True(run.Object("Canvas/EndMessagePanel").ActiveSelf);
        Assert.Equal("The meadow is safe again!", run.Object("Canvas/EndMessagePanel/EndMessage").GetComponent<Text>()!.text);
        Assert.True(run.Log.Contains("LevelComplete"));

        h.AllPanelsFun(0);
        Assert.True(run.Object("Canvas/FailurePanel").ActiveSelf);
        Assert.False(run.Object("Canvas/TouchControls").ActiveSelf);

        // Numbers without a command must leave the current panel standing.
        foreach (int bad in new[] { 9, -1 }) h.AllPanelsFun(bad);
        Assert.True(run.Object("Canvas/FailurePanel").ActiveSelf);
    }

    [Fact]
    public void Pause_then_main_menu_starts_the_menu_at_full_speed()
    {
        using var run = Level(0, 1);
        Handler(run).AllPanelsFun(2);
        // Leaving from the pause is the case that matters: a time scale of 0 carried over would
        // leave the menu frozen.
        Handler(run).AllPanelsFun(4);
        run.UntilScene("MainMenu");
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Next_level_reloads_with_the_following_level()
    {
        using var run = Level(3, 4);
        // Command 6 stores level 4 and reloads the scene, so after a few frames Level5 is the
        // active object.
        Handler(run).AllPanelsFun(6);
        Assert.Equal(4, run.World.Prefs.GetInt("level"));
        run.Frames(3);
        Assert.True(run.Object("Level5").ActiveSelf);
        Assert.False(run.Object("Level4").ActiveSelf);
    }

    /// <summary>How many levels the shipped gameplay scene holds.</summary>
    private int LevelCount()
    {
        // Opens and disposes a run of its own, so callers take the count before starting the run
        // they test on the same data folder.
        using var run = Level(0, 6);
        return Handler(run).AllLevel.Length;
    }

    [Fact]
    public void Next_level_from_the_last_level_returns_to_the_level_list()
    {
        int last = LevelCount() - 1;
        using var run = Level(last, 6);
        Handler(run).AllPanelsFun(6);
        // The stored level stays at the last index instead of moving past the end of the list, and
        // the menu opens on its level list.
        Assert.Equal(last, run.World.Prefs.GetInt("level"));
        run.UntilScene("MainMenu");
        Assert.True(run.Object("Canvas/LevelSelectionPanel").ActiveSelf);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(-3, false)]
    public void A_stored_level_outside_the_list_is_clamped_with_a_warning(int stored, bool toLast)
    {
        // 99 is clamped to the last index and -3 to 0; the clamped value is also written back to
        // the preferences.
        int played = toLast ? LevelCount() - 1 : 0;
        using var run = Level(stored, 6);
        Assert.Equal(played, run.World.Prefs.GetInt("level"));
        Assert.True(run.Object($"Level{played + 1}").ActiveSelf);
        Assert.True(run.Log.Any("outside"));
    }

    [Fact]
    public void Debug_override_forces_its_level()
    {
        var run = new GameRun(DataDir, "GamePlay");
        run.Frames(1); // the scene is built and awake, its starts are still to come
        var h = run.World.FindObjectOfType<GamePlayHandler>()!;
        // The fields must be set in this gap, since the handler reads them when it starts; the
        // next two frames then store level 3 and activate Level4.
        h.TempDebugbool = true;
        h.TempDebug = 3;
        run.Frames(2);
        Assert.Equal(3, run.World.Prefs.GetInt("level"));
        Assert.True(run.Object("Level4").ActiveSelf);
        run.Dispose();
    }

    [Fact]
    public void Leaving_a_vehicle_restores_the_player_and_re_enables_entry_triggers()
    {
        using var run = Level(0, 1);
        var h = Handler(run);
        var car = run.World.CreateObject("Car");
        car.Transform.Position = new System.Numerics.Vector3(5, 0, 5);
        var body = car.AddComponent<Engine.Physics.Rigidbody>();
        var trigger = run.World.CreateObject("EntryTrigger");
        trigger.SetActive(false);
        h.PlayerCarCurent = car;
        h.AllCarEnterTrigger = [trigger];
        // Called while the player is still active and before ExitPlayer, whose effect on the
        // camera's target is checked below.
        h.FindCameraObj();
        run.Object("Player").SetActive(false);

        h.ExitPlayer();
        Assert.Equal(Engine.Physics.RigidbodyConstraints.FreezeAll, body.constraints);
        Assert.True(run.Object("Player").ActiveSelf);
        Assert.Equal(car.Transform.Position, run.Object("Player").Transform.Position);
        Assert.Same(run.Object("Player").Transform, run.Object("Main Camera").GetComponent<ARPGcameraC>()!.target);
        // The triggers come back after a delay, so the test gives them 130 frames before looking.
        run.Frames(130);
        Assert.True(trigger.ActiveSelf);
    }
}
