/*
 * Runs the canvas windows inside the loaded gameplay scene and checks their effect on the player's
 * components, the clock and the cursor. Most tests call Start for a fresh run, then act through
 * Press or through a window component's own methods, and read the result from the objects. The bar
 * share and cool-down tests need no scene and call static methods directly. Expected item ids,
 * names and quest texts come from the shipped content, so changing that content can break them.
 */
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Windows;

/// <summary>The canvas windows on the real player and content, driven through their operations and keys.</summary>
public class WindowsTests : DataFolderTest
{
    /// <summary>
    /// Two more frames run after the scene is reached, so components have been updated before a
    /// test touches them. The caller owns the run and must dispose it.
    /// </summary>
    private GameRun Start()
    {
        var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        run.Frames(2);
        return run;
    }

    /// <summary>
    /// The key is held for one frame and released for another, so two calls in a row count as two
    /// separate presses. Without the released frame, the second could look like one long hold.
    /// </summary>
    private static void Press(GameRun run, string key)
    {
        run.World.Input.SetKey(key, true);
        run.Frames(1);
        run.World.Input.SetKey(key, false);
        run.Frames(1);
    }

    [Fact]
    public void A_window_key_switches_windows_in_one_press_and_the_game_stays_paused_until_the_last_closes()
    {
        using var run = Start();
        Press(run, "C");
        Assert.True(run.Object("StatusWindow").ActiveSelf);
        // The status window is still open here, so this one press has to close it and open the
        // inventory while time stays at 0.
        Press(run, "I");
        Assert.False(run.Object("StatusWindow").ActiveSelf);
        Assert.True(run.Object("InventoryWindow").ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Press(run, "I");
        Assert.False(run.Object("InventoryWindow").ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Closing_gives_the_cursor_back_as_it_was_and_a_carried_player_keeps_its_windows()
    {
        using var run = Start();
        var input = run.World.Input;
        // The cursor is set to free and visible first, so that opening and closing the quest
        // window must restore this state and not force a locked, hidden cursor.
        input.CursorLock = Brimvale.Engine.Input.CursorLockMode.None;
        input.CursorVisible = true;
        Press(run, "Q");
        Press(run, "Q");
        Assert.Equal(Brimvale.Engine.Input.CursorLockMode.None, input.CursorLock);
        Assert.True(input.CursorVisible);

        // The windows are separate objects from the player, so marking the player alone must carry
        // over to all four within a frame.
        run.World.Scenes.KeepAcrossLoads(run.Object("Player"));
        run.Frames(1);
        foreach (var name in (string[])["StatusWindow", "InventoryWindow", "SkillTreeWindow", "QuestWindow"])
            Assert.True(run.Object(name).SurvivesLoads, name);
    }

    /// <summary>
    /// Exactly one of the two interfaces may react to C: the flag picks the component's own show
    /// state or the canvas window. The game pauses in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "StatusWindow")]
    [InlineData(true, null)]
    public void Only_one_status_window_answers_C(bool legacy, string? canvasOpens)
    {
        using var run = Start();
        var player = run.Object("Player");
        player.GetComponent<StatusWindowC>()!.useLegacyUi = legacy;
        Press(run, "C");
        Assert.Equal(legacy, player.GetComponent<StatusWindowC>()!.show);
        Assert.Equal(canvasOpens is not null, run.Object("StatusWindow").ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Taking_off_an_empty_slot_does_nothing_and_the_weapon_stays_on_unless_allowed()
    {
        using var run = Start();
        var inv = run.Object("Player").GetComponent<InventoryC>()!;
        var window = run.Object("InventoryWindow").GetComponent<InventoryUiCanvasC>()!;
        // The spread makes a new array, so later comparisons are against a snapshot and not
        // against the live equipment itself.
        int[] carried = [.. inv.equipment];

        window.UnEquip((int)EqType.Headgear);
        window.UnEquip(99);
        Assert.Equal(carried, inv.equipment);
        Assert.Equal(0, inv.hatEquip);

        // Weapon 1 stays in place because allowWeaponUnequip has not been switched on yet. The
        // swap then exchanges weapon 1 with sub-weapon 4, which is why id 4 is the one that lands
        // in the equipment bag at the end.
        window.UnEquip((int)EqType.Weapon);
        Assert.Equal(1, inv.weaponEquip);
        Assert.Equal(carried, inv.equipment);

        window.SwapWeapon(); // the sub-weapon's tooltip now shows the former weapon
        Assert.Equal((4, 1), (inv.weaponEquip, inv.subWeaponEquip));
        Assert.True(window.tooltip!.ActiveSelf);
        Assert.Equal("Iron Sword", window.tooltipName!.text);

        inv.allowWeaponUnequip = true;
        window.UnEquip((int)EqType.Weapon);
        Assert.Equal(0, inv.weaponEquip);
        Assert.Contains(4, inv.equipment);
        Assert.False(window.tooltip.ActiveSelf); // the weapon slot is empty now
    }

    [Fact]
    public void Quest_rows_past_a_log_that_is_not_a_multiple_of_the_rows_show_nothing()
    {
        using var run = Start();
        var log = run.Object("Player").GetComponent<QuestStatC>()!;
        // Seven slots at five rows a page need two pages. On page 1, row 0 shows slot 5, which
        // holds quest 2, and the shown page number is the index plus one.
        log.questSlot = [1, 2, 3, 4, 1, 2, 0];
        var window = run.Object("QuestWindow").GetComponent<QuestUiCanvasC>()!;
        window.ResetPage();
        Assert.Equal(2, window.maxPage);
        Assert.True(window.pagePanel!.ActiveSelf);
        window.NextPage();
        window.NextPage();
        Assert.Equal(1, window.page);
        Assert.Equal("2", window.pageText!.text);
        Assert.Equal("Silverleaf", window.questName[0]!.text);
        Assert.StartsWith("Gather silverleaf", window.questDescription[0]!.text);
        Assert.EndsWith("(0 / 3)", window.questDescription[0]!.text);
        for (int r = 1; r < 5; r++) // slot 6 is empty, slots 7 to 9 do not exist
        {
            Assert.Equal("", window.questName[r]!.text);
            Assert.False(window.questDescription[r]!.GameObject.ActiveSelf);
            Assert.False(window.cancelButton[r]!.ActiveSelf);
        }
        // Row 4 on page 1 would be slot 9, beyond the seven slots, so the call must neither throw
        // nor change the log.
        window.CancelQuest(4); // an empty row: nothing to cancel
        Assert.Equal([1, 2, 3, 4, 1, 2, 0], log.questSlot);
    }

    [Fact]
    public void An_empty_quest_log_has_no_pages_and_every_row_hidden()
    {
        using var run = Start();
        // Five slots would fill one page, but they all hold 0, so the page count has to come from
        // quests present and not from the array's length.
        run.Object("Player").GetComponent<QuestStatC>()!.questSlot = new int[5];
        var window = run.Object("QuestWindow").GetComponent<QuestUiCanvasC>()!;
        window.ResetPage();
        Assert.Equal(0, window.maxPage);
        Assert.False(window.pagePanel!.ActiveSelf);
        Assert.All(window.cancelButton, b => Assert.False(b!.ActiveSelf));
        Assert.True(window.emptyNote!.ActiveSelf);
    }

    [Fact]
    public void The_scenes_own_health_bar_is_used_instead_of_a_second_one()
    {
        using var run = Start();
        var master = run.Object("Player").GetComponent<UiMasterC>()!;
        // A second health bar would make the first check fail, and the next one makes sure the
        // player's UI master points at the bar the scene already had.
        Assert.Single(run.World.FindObjectsOfType<HealthBarCanvasC>());
        Assert.Same(run.Object("PlayerHud"), master.hp);
        Assert.Null(run.Object("PlayerHud/Skills/Slot3/Icon").GetComponent<Image>()!.sprite); // an empty shortcut shows no icon
    }

    /// <summary>
    /// Integer division would turn 150 / 200 into 0 instead of 0.75. The other rows pin the limits:
    /// a negative value gives 0, and 30 of 20 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(150, 200, 0.75f)]
    [InlineData(5, 0, 0f)]
    [InlineData(-3, 10, 0f)]
    [InlineData(30, 20, 1f)]
    public void Bar_shares_divide_as_floats_and_a_zero_maximum_shows_empty(int value, int max, float share)
        => Assert.Equal(share, HealthBarCanvasC.Share(value, max), 4);

    [Fact]
    public void Hit_points_ease_at_one_bar_a_second_of_real_time_also_while_paused()
    {
        using var run = Start();
        var stat = run.Object("Player").GetComponent<StatusC>()!;
        var bar = run.Object("Player").GetComponent<UiMasterC>()!.hp!.GetComponent<HealthBarCanvasC>()!;
        stat.totalMaxHealth = stat.maxHealth = 200;
        stat.health = 200;
        // Seventy frames are more than a second at 60 frames a second, enough for the bar to fill
        // from any starting point.
        run.Frames(70);
        Assert.Equal(1f, bar.hpBar!.fillAmount, 3);
        Assert.Equal("200/200", bar.hpText!.text);
        stat.health = 100;
        run.World.Time.TimeScale = 0f;
        run.Frames(15); // a quarter second
        Assert.Equal(0.75f, bar.hpBar.fillAmount, 1);
        // Together with the 15 frames before, this is 0.75 seconds, enough to fall to 0.25, so the
        // bar must stop at its target of 0.5. The clock is at 0 throughout, so the easing cannot
        // depend on scaled time.
        run.Frames(30);
        Assert.Equal(0.5f, bar.hpBar.fillAmount, 3);
        Assert.Equal("100/200", bar.hpText.text);
    }

    [Fact]
    public void Cool_downs_show_on_the_eight_shortcut_entries_only()
    {
        // Ten entries against three cool-downs test both limits. Entries 3 to 7 lie past the end
        // of the cool-down array and must be hidden without an index error, while entries 8 and 9
        // must keep their "untouched" label.
        var shortcuts = new SkillShortCutUI[10];
        var world = new GameWorld(new GameWorldOptions());
        for (int i = 0; i < shortcuts.Length; i++)
        {
            var bg = world.CreateObject("bg" + i);
            var label = world.CreateObject("label" + i).AddComponent<Text>();
            label.text = "untouched";
            shortcuts[i] = new SkillShortCutUI { coolDownBackground = bg, coolDownText = label };
        }
        var atk = world.CreateObject("hero").AddComponent<AttackTriggerC>();
        atk.skillCoolDown = [3, 0, 7];
        UiMasterC.ShowCoolDowns(shortcuts, atk);
        Assert.Equal("3", shortcuts[0].coolDownText!.text);
        Assert.True(shortcuts[0].coolDownBackground!.ActiveSelf);
        Assert.False(shortcuts[1].coolDownBackground!.ActiveSelf);
        Assert.Equal("7", shortcuts[2].coolDownText!.text);
        for (int i = 3; i < 8; i++) Assert.False(shortcuts[i].coolDownBackground!.ActiveSelf); // no cool-down entry: nothing shown
        for (int i = 8; i < 10; i++) Assert.Equal("untouched", shortcuts[i].coolDownText!.text);
        world.Dispose();
    }

    [Fact]
    public void The_players_death_removes_the_windows_but_keeps_the_input_object_and_unpauses_what_it_paused()
    {
        using var run = Start();
        var player = run.Object("Player");
        var master = player.GetComponent<UiMasterC>()!;
        var input = run.World.CreateObject("EventSystem");
        // The input object is handed to the UI master, so the clean-up after death could reach it
        // along with the windows; it has to be spared.
        master.ev = input;
        // Opening the inventory first matters: the death must then undo a pause that a window
        // caused, or the game would stay frozen behind the failure panel.
        Press(run, "I");
        Assert.Equal(0f, run.World.Time.TimeScale);
        player.GetComponent<StatusC>()!.Death();
        run.Frames(2);
        foreach (var name in (string[])["StatusWindow", "InventoryWindow", "SkillTreeWindow", "QuestWindow"])
            Assert.Null(run.World.FindPath(name));
        Assert.True(input.Exists());
        Assert.True(run.Object("Canvas/FailurePanel").ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }
}
