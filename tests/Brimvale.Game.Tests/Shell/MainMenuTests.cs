/*
 * Starts the menu scene with chosen preferences and checks the level list, the counters and the
 * way into the gameplay scene. Menu seeds the records before the first frame, because the buttons
 * are drawn from them at start-up, and Look condenses one level button into a short string for
 * comparison. Button names and the stored level count from 0, while labels and the gameplay
 * objects count from 1. Commands reach the menu through real clicks or directly through OpenPanel.
 */
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Shell;

public class MainMenuTests : DataFolderTest
{
    private const string Grid = "Canvas/LevelSelectionPanel/Frame/Grid";

    /// <summary>The levels the gameplay scene holds: its level controller's list.</summary>
    private static int LevelCount(GameRun run) => LevelCatalog.Count(run.World) ?? throw new InvalidOperationException("no level list");

    /// <summary>
    /// Without an argument the run keeps whatever the data folder already holds, which the FromNext
    /// test uses for its second start.
    /// </summary>
    private GameRun Menu(Action<GameWorld>? prefs = null)
    {
        var run = new GameRun(DataDir, "MainMenu", prefs);
        run.UntilScene("MainMenu");
        return run;
    }

    /// <summary>
    /// Gives sprite, stars shown, L if locked and C if clickable, so "level_cleared:2:-:C" is a
    /// cleared, open button with two stars. It relies on child 1 holding the three stars and child
    /// 2 being the lock; stars count as 0 when their holder is hidden.
    /// </summary>
    private static string Look(GameRun run, int i)
    {
        // After start-up the level buttons are named by their position.
        var button = run.Object($"{Grid}/{i}");
        var sprite = button.GetComponent<Image>()!.sprite?.Name ?? "";
        var stars = button.Transform.GetChild(1).GameObject;
        int shown = 0;
        for (int k = 0; k < 3; k++) if (stars.Transform.GetChild(k).GameObject.ActiveSelf) shown++;
        bool locked = button.Transform.GetChild(2).GameObject.ActiveSelf;
        bool clickable = button.GetComponent<Button>()!.interactable;
        return $"{sprite}:{(stars.ActiveSelf ? shown : 0)}:{(locked ? "L" : "-")}:{(clickable ? "C" : "-")}";
    }

    /// <summary>
    /// With ClearLevels 3, indices 0 and 1 are cleared, 2 is the newest and 3 is locked. A cleared
    /// level without a star record shows three stars, and a record of 7 is also limited to three.
    /// </summary>
    public static TheoryData<int, string?, string[]> States => new()
    {
        { 1, null, ["level_now:0:-:C", "level_locked:0:L:C", "level_locked:0:L:C"] },
        { 3, null, ["level_cleared:3:-:C", "level_cleared:3:-:C", "level_now:0:-:C", "level_locked:0:L:C"] },
        { 3, "star0=1,star1=2", ["level_cleared:1:-:C", "level_cleared:2:-:C", "level_now:0:-:C"] },
        { 3, "star0=7", ["level_cleared:3:-:C"] },
        { 14, "star4=1", ["level_cleared:3:-:C", "level_cleared:3:-:C", "level_cleared:3:-:C", "level_cleared:3:-:C", "level_cleared:1:-:C"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Level_buttons_show_cleared_newest_and_locked_levels(int clearLevels, string? stars, string[] expected)
    {
        using var run = Menu(w =>
        {
            w.Prefs.SetInt("ClearLevels", clearLevels);
            // Turns "star0=1,star1=2" into one integer preference per pair; null gives no pairs
            // and leaves the star records unwritten.
            foreach (var kv in (stars ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                w.Prefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        });
        // Rows may list fewer buttons than the grid holds; the rest are not compared.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Look(run, i));
        Assert.Equal($"{clearLevels}LVL", run.Object("Canvas/TopBar/LevelNumber/Value").GetComponent<Text>()!.text);
        Assert.Equal("Level 1", run.Object($"{Grid}/0").GetComponentInChildren<Text>(true)!.text);
        int levels = LevelCount(run);
        Assert.Equal($"Level {levels}", run.Object($"{Grid}/{levels - 1}").GetComponentInChildren<Text>(true)!.text);
        // The last button is at levels - 1, so nothing may exist at index levels.
        Assert.Null(run.World.FindPath($"{Grid}/{levels}"));
        Assert.True(run.Log.Contains("ClearLevels" + clearLevels));
        // The newest level is number ClearLevels, so all are cleared once that number exceeds the
        // count: with 5 levels, 5 is still in play and 6 is done.
        Assert.Equal(clearLevels > levels, run.Object("Canvas/LevelSelectionPanel/Frame/AllCleared").ActiveSelf);
    }

    [Fact]
    public void Clicking_a_level_writes_it_and_loads_the_gameplay_with_that_level()
    {
        using var run = Menu(w =>
        {
            w.Prefs.SetInt("ClearLevels", 5);
            w.Prefs.SetInt("coins", 7);
        });
        Assert.Equal("7", run.Object("Canvas/TopBar/Coins/Value").GetComponent<Text>()!.text);
        run.Click("Canvas/MainMenuMainPanel/Play");
        Assert.True(run.Object("Canvas/LevelSelectionPanel").ActiveSelf);
        // Button 4 stores level 4, which the gameplay scene shows as Level5.
        run.Click($"{Grid}/4");
        Assert.Equal(4, run.World.Prefs.GetInt("level"));
        Assert.Equal(4, run.World.Prefs.GetInt("levelReal"));
        Assert.Equal(0, run.World.Prefs.GetInt("SelectedIndex"));
        // Checked as well because reading 0 does not by itself show that a value was written.
        Assert.True(run.World.Prefs.HasKey("SelectedIndex"));
        Assert.Equal(run.Object($"{Grid}/4").GetComponent<RectTransform>()!.Position,
                     run.Object("Canvas/LevelSelectionPanel/Frame/Selector").GetComponent<RectTransform>()!.Position);
        run.UntilScene("GamePlay");
        Assert.True(run.Object("Level5").ActiveSelf);
        Assert.False(run.Object("Level4").ActiveSelf);
    }

    [Fact]
    public void Locked_or_unnamed_selections_start_nothing()
    {
        using var run = Menu(w => w.Prefs.SetInt("ClearLevels", 2));
        var menu = run.World.FindObjectOfType<MainMenuAll>()!;
        var events = run.World.GetSystem<UiEventSystem>();

        // Two selections that name no level: nothing selected, then a button that is not in the
        // level grid.
        events.CurrentSelected = null;
        menu.OpenPanel("LevelButtonClicked");
        events.CurrentSelected = run.Object("Canvas/MainMenuMainPanel/Play");
        menu.OpenPanel("LevelButtonClicked");
        // A locked level's button is clickable so that it can say what opens it; it starts nothing.
        menu.OpenPanel("LevelSelectionPanel");
        // With ClearLevels 2, indices 0 and 1 are open. Index 3 is the fourth level, so the
        // message names level 3 as the one to clear.
        run.Click($"{Grid}/3");
        Assert.Equal("Clear level 3 to unlock", run.World.GetSystem<ToastSystem>().Current);
        // Gives a wrongly started load time to show before the scene name is checked.
        run.Frames(5);

        Assert.Equal("MainMenu", run.World.Scenes.ActiveName);
        Assert.Equal(0, run.World.Prefs.GetInt("level"));
        Assert.False(run.Object("Canvas/Loading").ActiveSelf);
        Assert.True(run.Log.Any("locked"));
    }

    [Fact]
    public void The_list_holds_one_button_per_level_and_says_when_all_are_cleared()
    {
        using var run = Menu(w => w.Prefs.SetInt("ClearLevels", 99));
        int levels = LevelCount(run);
        Assert.True(levels >= 5);
        var grid = run.Object(Grid);
        Assert.Equal(levels, grid.Transform.ChildCount);
        Assert.True(run.Object("Canvas/LevelSelectionPanel/Frame/AllCleared").ActiveSelf);
        for (int i = 0; i < levels; i++) Assert.StartsWith("level_cleared", Look(run, i));
    }

    [Fact]
    public void From_next_opens_on_the_level_list_once()
    {
        using (var run = Menu(w => w.Prefs.SetInt("FromNext", 2)))
        {
            Assert.True(run.Object("Canvas/LevelSelectionPanel").ActiveSelf);
            Assert.False(run.Object("Canvas/MainMenuMainPanel").ActiveSelf);
            // The request 2 is used up by being set to 1, so the second run on the same folder
            // opens on the main panel.
            Assert.Equal(1, run.World.Prefs.GetInt("FromNext"));
        }
        using var again = Menu();
        Assert.False(again.Object("Canvas/LevelSelectionPanel").ActiveSelf);
        Assert.True(again.Object("Canvas/MainMenuMainPanel").ActiveSelf);
    }

    [Fact]
    public void Menu_started_without_the_splash_runs_every_step()
    {
        using var run = Menu(w => w.Prefs.SetInt("Unlocked0", 5));
        var menu = run.World.FindObjectOfType<MainMenuAll>()!;
        // No splash ran, so there is no music object to find; the remaining start-up steps must
        // still complete, including setting Unlocked0 back to 2.
        Assert.Null(menu.MusicSource);
        Assert.Equal(2, run.World.Prefs.GetInt("Unlocked0"));
        Assert.Equal("1LVL", run.Object("Canvas/TopBar/LevelNumber/Value").GetComponent<Text>()!.text);
        Assert.True(run.World.Prefs.HasKey("Controller"));
        // The awaited log line comes after a delay, hence the long run.
        run.Frames(130);
        Assert.True(run.Log.Contains("TutorialAchivvmnt"));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void Unknown_commands_only_click_and_refresh_the_counters()
    {
        using var run = Menu();
        var menu = run.World.FindObjectOfType<MainMenuAll>()!;
        // Changed behind the menu's back, so the new number can appear only if the command
        // refreshes the counters.
        run.World.Prefs.SetInt("Diamond", 12);
        int plays = run.World.GetSystem<Engine.Audio.AudioSystem>().Plays.Count;
        menu.OpenPanel("nextscene");
        // Exactly one more sound: the click is played even though the command is unknown.
        Assert.Equal(plays + 1, run.World.GetSystem<Engine.Audio.AudioSystem>().Plays.Count);
        Assert.Equal("12", run.Object("Canvas/TopBar/Diamonds/Value").GetComponent<Text>()!.text);
        run.Frames(3);
        Assert.Equal("MainMenu", run.World.Scenes.ActiveName);
    }
}
