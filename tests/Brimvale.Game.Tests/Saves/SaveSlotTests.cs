/*
 * Tests save slots from end to end: saving, loading from the menu and from the title screen,
 * damaged values, quitting and starting a new game. Play opens a scene and dismisses the briefing,
 * Hero and Menu fetch the player's components, and Customise gives the hero values that a load can
 * be checked against. A slot is a set of preference keys that end in the slot number, so tests can
 * read or damage single values. Tests that cross a process boundary do so by disposing one GameRun
 * and opening another on the same data folder.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Saves;

public class SaveSlotTests : DataFolderTest
{
    /// <summary>
    /// The optional callback is passed to GameRun so that a test can prepare the world. Only
    /// GamePlay has a briefing to click away.
    /// </summary>
    private GameRun Play(string scene = "GamePlay", Action<GameWorld>? before = null)
    {
        var run = new GameRun(DataDir, scene, before);
        run.UntilScene(scene);
        if (scene == "GamePlay") run.Click("Canvas/BriefingPanel/Frame/Start");
        return run;
    }

    /// <summary>
    /// Throws with a clear message instead of letting a later null fail somewhere less obvious.
    /// </summary>
    private static GameObject Hero(GameRun run) => run.World.FindWithTag("Player") ?? throw new InvalidOperationException("no player");

    private static SaveLoadC Menu(GameRun run) => Hero(run).GetComponent<SaveLoadC>()!;

    /// <summary>A hero far from the template's start: every part a slot keeps differs from the defaults.</summary>
    private static void Customise(GameRun run)
    {
        var hero = Hero(run);
        var s = hero.GetComponent<StatusC>()!;
        s.characterName = "Wren";
        (s.level, s.atk, s.def, s.matk, s.mdef, s.exp, s.maxExp) = (7, 31, 17, 22, 9, 55, 240);
        (s.maxHealth, s.maxMana, s.statusPoint, s.skillPoint) = (290, 160, 4, 3);
        // Totals are recomputed from the new base values first. Health is set afterwards, so it
        // stays at 111, well below the base maximum of 290, and a refill can be told from a
        // restore.
        s.CalculateStatus();
        s.health = 111;
        var inv = hero.GetComponent<InventoryC>()!;
        inv.cash = 4321;
        // Only the first and last slots are filled again, with 5 of item 2 and 33 of item 6, so a
        // save loop that misses either end is noticed.
        Array.Clear(inv.itemSlot);
        Array.Clear(inv.itemQuantity);
        (inv.itemSlot[0], inv.itemQuantity[0]) = (2, 5);
        (inv.itemSlot[15], inv.itemQuantity[15]) = (6, 33);
        // Comes before the equipment array is cleared, so whatever the swap puts into the bag is
        // wiped and the saved array holds just the two entries set below.
        inv.EquipItem(2, inv.equipment.Length + 5); // the war axe
        Array.Clear(inv.equipment);
        inv.equipment[0] = 5;
        inv.equipment[7] = 10;
        (inv.subWeaponEquip, inv.armorEquip, inv.accessoryEquip, inv.hatEquip, inv.glovesEquip, inv.bootsEquip) = (3, 6, 7, 8, 9, 0);
        var sk = hero.GetComponent<SkillWindowC>()!;
        Array.Clear(sk.skill);
        Array.Clear(sk.skillListSlot);
        (sk.skill[0], sk.skill[3], sk.skillListSlot[0], sk.skillListSlot[1], sk.skillListSlot[2]) = (3, 1, 1, 3, 4);
        var q = hero.GetComponent<QuestStatC>()!;
        // Quest 1 is open with a count of 4. Quest 2 has 12 but no slot, as a cleared quest does,
        // because Clear adds ten to its counter.
        q.questProgress = [0, 4, 12, 0, 0];
        q.questSlot = [1, 0, 0, 0, 0];
        var ev = run.World.Shared<EventVariables>();
        // A negative number at a high index checks that both the sign and the far part of the
        // array survive.
        ev.globalInt[299] = -8;
        ev.globalBoolean[17] = true;
        run.World.Shared<GlobalConditions>().eventVar[19] = 6;
        hero.Transform.Position = new Vector3(4.25f, 0.75f, -3.5f);
    }

    [Fact]
    public void A_slot_saved_in_one_run_comes_back_exactly_in_the_next_through_the_title_screen()
    {
        // The first run is disposed before the second starts, so everything checked later has come
        // from disk.
        using (var first = Play())
        {
            // The slot number is held in two places, the SaveSlot preference and the menu's own
            // field, and both are set to 2.
            first.World.Prefs.SetInt("SaveSlot", 2);
            Menu(first).saveSlot = 2;
            Customise(first);
            Menu(first).SaveData();
            Assert.True(first.Log.Contains("Saved"));
            // Keys join the index and the slot without a separator: index 15 in slot 2 gives
            // Item152.
            Assert.Equal(6, first.World.Prefs.GetInt("Item152"));
            Assert.Equal(33, first.World.Prefs.GetInt("ItemQty152"));
        }

        using var second = new GameRun(DataDir, "Title");
        second.UntilScene("Title");
        Assert.StartsWith("Wren\nLevel 7", second.Object("Canvas/Slot2/Label").GetComponent<Text>()!.text);
        Assert.Equal("- Empty Slot -", second.Object("Canvas/Slot0/Label").GetComponent<Text>()!.text);
        second.Click("Canvas/Slot2/Load");
        second.UntilScene("GamePlay");
        second.Frames(3);

        var hero = Hero(second);
        // The loaded hero must be the only one, with none left over beside him from the scene
        // itself.
        Assert.Single(second.World.FindAllWithTag("Player"));
        var s = hero.GetComponent<StatusC>()!;
        Assert.Equal(("Wren", 7, 31, 17, 22, 9, 55, 240), (s.characterName, s.level, s.atk, s.def, s.matk, s.mdef, s.exp, s.maxExp));
        Assert.Equal((290, 160, 4, 3), (s.maxHealth, s.maxMana, s.statusPoint, s.skillPoint));
        Assert.Equal(s.totalMaxHealth, s.health); // a start-of-scene load refills
        var inv = hero.GetComponent<InventoryC>()!;
        Assert.Equal(4321, inv.cash);
        Assert.Equal((2, 5, 6, 33), (inv.itemSlot[0], inv.itemQuantity[0], inv.itemSlot[15], inv.itemQuantity[15]));
        Assert.Equal([5, 0, 0, 0, 0, 0, 0, 10], inv.equipment);
        Assert.Equal((2, 3, 6, 7, 8, 9, 0), (inv.weaponEquip, inv.subWeaponEquip, inv.armorEquip, inv.accessoryEquip, inv.hatEquip, inv.glovesEquip, inv.bootsEquip));
        var sk = hero.GetComponent<SkillWindowC>()!;
        Assert.Equal((3, 1), (sk.skill[0], sk.skill[3]));
        Assert.Equal([1, 3, 4], sk.skillListSlot[..3]);
        var q = hero.GetComponent<QuestStatC>()!;
        // Only the leading counters are compared, because the log may lengthen the array to match
        // its database.
        Assert.Equal([0, 4, 12], q.questProgress[..3]);
        Assert.Equal(1, q.questSlot[0]);
        var ev = second.World.Shared<EventVariables>();
        Assert.Equal(-8, ev.globalInt[299]);
        Assert.True(ev.globalBoolean[17]);
        Assert.Equal(6, second.World.Shared<GlobalConditions>().eventVar[19]);
        var p = hero.Transform.Position;
        Assert.Equal(4.25f, p.X, 2);
        Assert.Equal(-3.5f, p.Z, 2);
        Assert.InRange(p.Y, 0f, 1.3f); // saved at 0.75, raised by 0.5, then free to settle
        Assert.True(second.Log.Contains("Loaded"));
        Assert.Equal(0, second.World.Prefs.GetInt("Loadgame")); // the request is used once
    }

    [Fact]
    public void The_menu_load_keeps_saved_hit_points_and_an_empty_slot_loads_nothing()
    {
        using var run = Play();
        var menu = Menu(run);
        Customise(run);
        menu.SaveData();
        var s = Hero(run).GetComponent<StatusC>()!;
        // The values are changed after the save, so a load that did nothing could not pass.
        s.level = 2;
        s.health = 20;
        Hero(run).GetComponent<InventoryC>()!.cash = 1;
        // A load from the menu restores the saved 111 hit points, whereas a load at the start of a
        // scene fills health to the maximum.
        menu.LoadData();
        Assert.Equal((7, 111, 4321), (s.level, s.health, Hero(run).GetComponent<InventoryC>()!.cash));

        menu.saveSlot = 1; // never written
        s.level = 3;
        // Counting the "Loaded" lines shows that both calls below stop early, not merely that the
        // level happened to stay at 3.
        int loadedLines = run.Log.Lines.Count(l => l.Message == "Loaded");
        menu.LoadData();
        menu.LoadGame();
        Assert.Equal(3, s.level);
        Assert.Equal(loadedLines, run.Log.Lines.Count(l => l.Message == "Loaded"));
        Assert.Equal("GamePlay", run.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_stored_event_flag_of_zero_leaves_a_set_flag_set()
    {
        using var run = Play();
        Menu(run).SaveData(); // every flag stored as 0
        var ev = run.World.Shared<EventVariables>();
        ev.globalBoolean[3] = true;
        ev.globalInt[3] = 9;
        // The two arrays load by different rules: a stored 0 leaves a flag as it is, but
        // overwrites the integer 9.
        Menu(run).LoadData();
        Assert.True(ev.globalBoolean[3]);
        Assert.Equal(0, ev.globalInt[3]);
    }

    /// <summary>
    /// Each row replaces one key of slot 0. Indexed keys put the index first, so Item00 is item 0
    /// of slot 0. The sizes would ask for huge or negative arrays if used as they stand, and the
    /// scene numbers must not move the player out of GamePlay.
    /// </summary>
    public static TheoryData<string, int> WildValues => new()
    {
        { "QuestSize0", int.MaxValue },
        { "QuestSize0", -3 },
        { "QuestSlotSize0", 2_000_000_000 },
        { "Item00", 99999 },
        { "Questslot00", 424242 },
        { "Skill00", -7 },
        { "WeaEquip0", 1_000_000 },
        { "Scene0", 0 },
        { "Scene0", 77 },
        { "Scene0", -1 },
        { "PlayerLevel0", 123456 },
    };

    [Theory]
    [MemberData(nameof(WildValues))]
    public void A_wild_stored_value_loads_as_empty_with_a_warning(string key, int value)
    {
        using var run = Play();
        // A complete, valid save comes first, so the single key changed next is the only odd value
        // in the slot.
        Menu(run).SaveData();
        run.World.Prefs.SetInt(key, value);
        // Marks the end of the log so far, so that only a warning written after this point can
        // satisfy the last check.
        var warningsBefore = run.Log.Lines.Count;
        Menu(run).LoadData();
        run.Frames(3);
        Assert.Equal("GamePlay", run.World.Scenes.ActiveName);
        var hero = Hero(run);
        var q = hero.GetComponent<QuestStatC>()!;
        // These checks run for every row, whichever key was changed, so one bad value must not
        // spoil another part of the hero either.
        Assert.InRange(q.questProgress.Length, 0, 4096);
        Assert.InRange(q.questSlot.Length, QuestStatC.MinSlots, 4096);
        Assert.All(q.questSlot, id => Assert.InRange(id, 0, q.questProgress.Length));
        var inv = hero.GetComponent<InventoryC>()!;
        Assert.InRange(inv.itemSlot[0], 0, inv.Data!.usableItem.Length - 1);
        Assert.InRange(inv.weaponEquip, 0, inv.Data!.equipment.Length - 1);
        Assert.InRange(hero.GetComponent<SkillWindowC>()!.skill[0], 0, 1000);
        // The stored level of 123456 has to end up within 1 and the cap.
        Assert.InRange(hero.GetComponent<StatusC>()!.level, 1, StatusC.LevelCap);
        Assert.Contains(run.Log.Lines.Skip(warningsBefore), l => l.Level == Brimvale.Engine.Logging.LogLevel.Warning);
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_and_leaves_a_pause_panel_to_its_own_escape()
    {
        using var run = Play();
        var menu = Menu(run);
        Press(run, "Escape");
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, run.World.Time.TimeScale);
        // The menu and the pause panel both react to Escape, so one press must open only one of
        // them.
        Assert.False(run.Object("Canvas/PausePanel").ActiveSelf);
        Press(run, "Escape");
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.Object("Canvas/PausePanel").ActiveSelf);

        run.Click("Canvas/PlayPanel/Pause"); // the pause panel pauses the game
        Assert.True(run.Object("Canvas/PausePanel").ActiveSelf);
        Press(run, "Escape");
        // The press that closes the panel must not open the save menu in the same moment.
        Assert.False(menu.IsOpen);
        Assert.False(run.Object("Canvas/PausePanel").ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);

        Press(run, "JoystickButton7"); // pad Start opens it, pad B closes it
        Assert.True(menu.IsOpen);
        Press(run, "JoystickButton1");
        Assert.False(menu.IsOpen);

        Press(run, "I"); // the Escape that closes a window opens nothing
        Assert.Equal(0f, run.World.Time.TimeScale);
        Press(run, "Escape");
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Holds the key for one frame, then runs two more with it released, so the next call counts as
    /// a new press.
    /// </summary>
    private static void Press(GameRun run, string key)
    {
        run.World.Input.SetKey(key, true);
        run.Frames(1);
        run.World.Input.SetKey(key, false);
        run.Frames(2);
    }

    [Fact]
    public void Quit_without_a_title_scene_keeps_camera_and_player()
    {
        using var run = Play();
        // With Title missing from the build list there is no scene to go to, so quitting must not
        // destroy the player or the camera first.
        run.World.Scenes.SetBuildList(run.World.Scenes.BuildList.Where(n => n != "Title").ToList());
        Menu(run).OnOffMenu();
        Menu(run).QuitGame();
        run.Frames(3);
        Assert.NotNull(run.World.FindWithTag("Player"));
        Assert.NotNull(run.World.FindWithTag("MainCamera"));
        // Opening the menu had stopped time. It has to run again even though the scene never
        // changed.
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Quit_to_title_removes_the_player_and_shows_the_slot_just_saved()
    {
        using var run = Play();
        Menu(run).SaveData();
        Menu(run).OnOffMenu();
        // Uses the real button, which sits under the player object that quitting removes.
        run.Click("Player/SaveMenu/Frame/Quit");
        run.UntilScene("Title");
        Assert.Null(run.World.FindWithTag("Player"));
        Assert.Equal(1f, run.World.Time.TimeScale);
        // The default hero has an empty name, so the label begins with the line break.
        Assert.StartsWith("\nLevel 1", run.Object("Canvas/Slot0/Label").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_hero_from_the_title_screen_shows_one_health_bar_in_each_scene_it_is_carried_into()
    {
        // Starts at the title screen because the hero has to be created there and carried along
        // with a health bar of his own.
        using var run = new GameRun(DataDir, "Title");
        run.UntilScene("Title");
        run.Click("Canvas/Slot0/New");
        run.UntilScene("GamePlay");
        run.Frames(3);
        var hero = Hero(run);
        // The level's HUD shows the hero's bars; the one the hero brought from the title screen goes.
        Assert.Single(run.World.FindObjectsOfType<HealthBarCanvasC>(), b => b.IsAlive());
        // The surviving bar must also point at the carried hero, not just be the only one.
        Assert.Same(hero, run.World.FindObjectOfType<HealthBarCanvasC>()!.player);
        // A second trip repeats the check in a scene that the hero enters from play instead of
        // from the title.
        run.World.GetSystem<CarryOverSystem>().Travel(hero, "Level1");
        run.UntilScene("Level1");
        run.Frames(3);
        Assert.Single(run.World.FindObjectsOfType<HealthBarCanvasC>(), b => b.IsAlive());
        Assert.Same(hero, run.World.FindObjectOfType<HealthBarCanvasC>()!.player);
    }

    [Fact]
    public void A_new_game_over_a_used_slot_asks_first_and_starts_the_chosen_hero()
    {
        // Setting this one key makes slot 1 count as used, which is enough to bring up the
        // question without a real save.
        using var run = new GameRun(DataDir, "Title", w => w.Prefs.SetInt("PreviousSave1", 10));
        run.UntilScene("Title");
        // Two steps from the first hero lead to character id 2, which the checks below expect.
        run.Click("Canvas/Hero/Next");
        run.Click("Canvas/Hero/Next"); // the knight
        run.Click("Canvas/Slot1/New");
        Assert.True(run.Object("Canvas/Confirm").ActiveSelf);
        run.Click("Canvas/Confirm/Frame/Yes");
        run.UntilScene("GamePlay");
        var hero = Hero(run);
        Assert.Single(run.World.FindAllWithTag("Player"));
        Assert.Equal(("Knight", 2), (hero.GetComponent<StatusC>()!.characterName, hero.GetComponent<StatusC>()!.characterId));
        Assert.Equal(4, hero.GetComponent<InventoryC>()!.weaponEquip);
        // The choices reach the game through shared state: the slot as a preference and the hero's
        // id in GlobalConditions.
        Assert.Equal(1, run.World.Prefs.GetInt("SaveSlot"));
        Assert.Equal(2, run.World.Shared<GlobalConditions>().playerId);
        run.Click("Canvas/BriefingPanel/Frame/Start");
        Press(run, "I"); // the hero's windows came along from the title screen
        Assert.Equal(0f, run.World.Time.TimeScale);
        // The second press closes the window again, so that Escape opens the save menu instead of
        // closing the window.
        Press(run, "I");
        Press(run, "Escape");
        Assert.True(Menu(run).IsOpen);
    }
}
