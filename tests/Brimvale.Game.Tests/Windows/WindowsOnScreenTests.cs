/*
 * Plays one scripted tour through the game in a separate process and judges it from what the run
 * leaves behind. Tour writes the input script for the given screen size, the game executes it, and
 * the test then reads the log, the exit code and the pictures from the same temporary folder. The
 * script, its expect lines and the checks in the test depend on each other, so they must be
 * changed together.
 */
using System.Globalization;
using Brimvale.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace Brimvale.Game.Tests.Windows;

/// <summary>
/// Every canvas window in the real window (under Xvfb where there is no display), at 1280 x 720 and
/// at full-screen size 1920 x 1080: opened by its key, paged, dragged, equipped, assigned and
/// closed, with a picture of each step. Without a display and without xvfb-run it passes with a note.
/// </summary>
public class WindowsOnScreenTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_window_opens_pages_drags_equips_assigns_and_closes(int width, int height)
    {
        if (!GameProcess.CanOpenWindow(out _, out var reason))
        {
            output.WriteLine($"window test not run: {reason}");
            return;
        }
        // One folder holds the script and the pictures and is also the game's data folder, which
        // is where log.txt is read from afterwards.
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "tour.txt");
        File.WriteAllText(script, Tour(width, height, dir));
        var r = GameProcess.Run(["--scene", "GamePlay", "--width", $"{width}", "--height", $"{height}", "--input", script, "--data-dir", dir, "--seed", "1"],
            window: true, xvfbScreen: $"{width}x{height}x24");
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        // The expect lines are printed before anything is asserted, so a failing run still shows
        // which steps passed.
        output.WriteLine(string.Join('\n', log.Split('\n').Where(l => l.Contains("expect"))));
        Assert.DoesNotContain("expect failed", log);
        // The number must equal the count of expect lines in Tour. It also catches a run that
        // stopped early without logging a failure.
        Assert.Contains("expect: all 10 passed", log);
        Assert.Equal(0, r.ExitCode);
        // These names must match the screenshot names in Tour; a missing picture fails when it is
        // read.
        foreach (var name in (string[])["inventory", "drag", "equipped", "shortcuts", "status", "quests-page2", "closed"])
        {
            var png = PngImage.Decode(File.ReadAllBytes(Path.Combine(dir, name + ".png")));
            Assert.Equal((width, height), (png.Width, png.Height));
            // A window that drew nothing would give a picture with very few distinct colours, so
            // more than 500 are demanded.
            Assert.True(png.Pixels.Distinct().Count() > 500, $"{name}.png looks blank");
        }
    }

    /// <summary>The play-through; pointer positions follow the inventory's layout (1240 x 840 canvas units, centred).</summary>
    private static string Tour(int w, int h, string dir)
    {
        // Scales by the tighter axis and centres the panel. At 1280 x 720 the scale is 2/3 and the
        // origin about (226.7, 80), so At(100, 265) gives "293 257"; at 1920 x 1080 it gives "440
        // 385".
        float s = Math.Min(w / 1920f, h / 1080f);
        float ox = w / 2f - 620 * s, oy = h / 2f - 420 * s;
        string At(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(ox + x * s)} {Math.Round(oy + y * s)}");
        string shot(string name) => Path.Combine(dir, name + ".png");
        // The steps build on each other: item 2 must reach slot 0 by dragging before the equipment
        // click can equip it, and K is pressed with the inventory open to prove that it switches
        // windows. With five rows a page, Row1 on the second page is quest slot 6, which holds
        // quest 3.
        return $"""
            10 send Player gainEXP 225
            10 set Player QuestStatC questSlot [1, 2, 3, 4, 1, 2, 3]
            20 press I
            21 release I
            23 expect Player UiMasterC GameTimeScale == 0
            24 pointer {At(100, 265)}
            28 screenshot {shot("inventory")}
            30 press Mouse0
            32 pointer {At(500, 420)}
            34 pointer {At(902, 631)}
            36 screenshot {shot("drag")}
            37 release Mouse0
            39 expect Player InventoryC itemSlot[0] == 2
            40 click InventoryWindow/Window/EquipmentTab
            44 click InventoryWindow/Window/Equipment/Slot0
            46 expect Player InventoryC weaponEquip == 2
            48 pointer {At(750, 265)}
            50 screenshot {shot("equipped")}
            52 press K
            53 release K
            55 expect InventoryWindow GameObject active == false
            56 click SkillTreeWindow/Window/Skill3
            60 click SkillTreeWindow/Window/Skill3
            64 screenshot {shot("shortcuts")}
            66 click SkillTreeWindow/Window/Shortcuts/Frame/Key3
            70 expect Player SkillWindowC skill[2] == 8
            76 press C
            77 release C
            80 click StatusWindow/Window/AtkUp
            82 expect Player StatusC atk == 11
            84 screenshot {shot("status")}
            86 press Q
            87 release Q
            90 expect QuestWindow/Window/Pages GameObject active == true
            92 click QuestWindow/Window/Pages/Next
            94 expect QuestWindow/Window/Row1/Name Text text == "The Old Bell"
            96 screenshot {shot("quests-page2")}
            98 press Escape
            99 release Escape
            102 expect QuestWindow GameObject active == false
            102 expect Player UiMasterC GameTimeScale == 1
            104 screenshot {shot("closed")}
            106 quit
            """;
    }
}
