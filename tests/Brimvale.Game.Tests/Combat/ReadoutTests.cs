/*
 * Tests the combat readouts: damage popups, the display of the last enemy hit, and the bar over a
 * hurt enemy. The tests run frames and then read the GUI system's draw commands through Drawn,
 * finding them by text or sprite name, next to the components' own fields. MainCamera and Display
 * build the parts of the scene that the readouts need.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Gui;

namespace Brimvale.Game.Tests.Combat;

public class ReadoutTests
{
    /// <summary>
    /// The camera is not rotated, so it looks along +Z: placed at Z = −10 it sees the origin, at Z
    /// = 10 the origin is behind it.
    /// </summary>
    private static Camera MainCamera(CombatWorld cw, Vector3 at)
    {
        var go = cw.World.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = at;
        return go.AddComponent<Camera>();
    }

    private static IReadOnlyList<DrawCommand> Drawn(CombatWorld cw) => cw.World.GetSystem<GuiSystem>().DrawList.Commands;

    [Fact]
    public void A_popup_rises_about_32_pixels_and_goes_after_half_a_second()
    {
        using var cw = new CombatWorld(content: true);
        MainCamera(cw, new Vector3(0, 1, -10));
        var popup = cw.World.Spawn(CombatWorld.Template("DamagePopup"), Vector3.Zero).GetComponent<DamagePopupC>()!;
        popup.duration = 0.5f;
        popup.damage = "57";
        cw.Frames();
        float firstY = popup.targetScreenPosition.Y;
        Assert.Contains(Drawn(cw), c => c.Text == "57");
        int lastGlide = popup.glide;
        for (int i = 0; i < 60 && popup.GameObject.Exists(); i++)
        {
            // Read before the frame, so that the value kept is from the popup's life and not from
            // after it has gone.
            lastGlide = popup.glide;
            cw.Frames();
        }
        Assert.False(popup.GameObject.Exists());
        // The glide starts at 50, so a last value of 82 means a rise of 32; the range leaves room
        // for rounding per frame.
        Assert.InRange(lastGlide - 50, 28, 34);
        Assert.True(firstY > 0);
    }

    [Fact]
    public void A_critical_popup_without_an_image_says_so_30_pixels_above_the_number()
    {
        using var cw = new CombatWorld(content: true);
        MainCamera(cw, new Vector3(0, 1, -10));
        var popup = cw.World.Spawn(CombatWorld.Template("DamagePopup"), Vector3.Zero).GetComponent<DamagePopupC>()!;
        popup.damage = "114";
        popup.critical = true;
        cw.Frames();
        // Last takes the command drawn on top, should the same text be drawn more than once.
        var number = Drawn(cw).Last(c => c.Text == "114");
        var mark = Drawn(cw).Last(c => c.Text == DamagePopupC.CriticalLabel);
        Assert.Equal(popup.fontStyle.textColor, number.Color);
        // Screen Y grows downwards, so a positive difference means that the label is above the
        // number.
        Assert.Equal(30f, number.Rect.Y - mark.Rect.Y, 0.5f);
    }

    [Fact]
    public void A_popup_behind_the_camera_draws_nothing()
    {
        using var cw = new CombatWorld(content: true);
        MainCamera(cw, new Vector3(0, 1, 10));
        var popup = cw.World.Spawn(CombatWorld.Template("DamagePopup"), Vector3.Zero).GetComponent<DamagePopupC>()!;
        popup.damage = "9";
        cw.Frames();
        Assert.DoesNotContain(Drawn(cw), c => c.Text == "9");
    }

    /// <summary>
    /// The sprites carry only a name, which is how the tests pick the bar and the border out of the
    /// draw list.
    /// </summary>
    private static ShowEnemyHealthC Display(CombatWorld cw)
    {
        var hero = cw.World.CreateObject("Hero");
        var d = hero.AddComponent<ShowEnemyHealthC>();
        d.hpBar = new Sprite { Name = "bar" };
        d.border = new Sprite { Name = "frame" };
        return d;
    }

    [Fact]
    public void The_enemy_display_shows_the_last_enemy_hit_for_seven_seconds()
    {
        using var cw = new CombatWorld();
        var display = Display(cw);
        var a = cw.Character("Goblin", setup: s => s.health = 45);
        var b = cw.Character("Imp", setup: s => s.health = 10);
        display.GetHP(a.maxHealth, a.GameObject, a.GameObject.Name);
        cw.Frames();
        var bar = Drawn(cw).Single(c => c.Sprite?.Name == "bar");
        // 45 health gives a width of 81, which is 1.8 per point.
        Assert.Equal(81f, bar.Rect.Width, 0.01f);
        Assert.Contains(Drawn(cw), c => c.Text == "Goblin");

        cw.Seconds(3f);
        display.GetHP(b.maxHealth, b.GameObject, "Imp");
        cw.Frames();
        Assert.Contains(Drawn(cw), c => c.Text == "Imp");
        // Kills the enemy on show: the display must stay up with 0 health instead of vanishing
        // with its subject.
        b.OnDamage(1000, 0);
        cw.Frames(2);
        Assert.True(display.show);
        Assert.Equal(0, display.hp);
        // Summing the widths accepts both a bar drawn with no width and no bar at all.
        Assert.Equal(0f, Drawn(cw).Where(c => c.Sprite?.Name == "bar").Sum(c => c.Rect.Width));
        cw.Seconds(7.1f);
        Assert.False(display.show);
        Assert.DoesNotContain(Drawn(cw), c => c.Sprite?.Name == "frame");
    }

    [Fact]
    public void A_maximum_of_0_shows_an_empty_bar_and_the_canvas_fill_divides_as_floats()
    {
        using var cw = new CombatWorld();
        var display = Display(cw);
        var frame = cw.World.CreateObject("Frame");
        // Starts hidden, so the later ActiveSelf check proves that the display itself switched it
        // on.
        frame.SetActive(false);
        var fill = cw.World.CreateObject("Fill").AddComponent<Brimvale.Engine.UI.Image>();
        display.canvasElement = new ShowEnemyHealthC.CanvasObj { useCanvas = true, border = frame, hpBar = fill };
        var s = cw.Character(setup: s => s.health = 30);
        // A maximum of 0 must give an empty bar and not a division by zero.
        display.GetHP(0, s.GameObject, "Odd");
        cw.Frames();
        Assert.Equal(0, display.HealthPercent);
        Assert.Equal(0f, fill.fillAmount);
        Assert.True(frame.ActiveSelf);
        display.GetHP(120, s.GameObject, "Goblin");
        cw.Frames();
        // 30 / 120 = 0.25, where a division of integers would give 0.
        Assert.Equal(0.25f, fill.fillAmount, 0.0001f);
        Assert.DoesNotContain(Drawn(cw), c => c.Sprite?.Name == "bar"); // the canvas, not the GUI pass
    }

    [Fact]
    public void An_enemy_bar_appears_over_a_hurt_enemy()
    {
        using var cw = new CombatWorld();
        MainCamera(cw, new Vector3(0, 1, -10));
        var s = cw.Character(setup: s => s.health = 100);
        var bar = s.GameObject.AddComponent<EnemyHealthBarC>();
        cw.Frames();
        // Counted while the enemy is at full health, so the two extra commands after the damage
        // belong to the bar.
        int before = Drawn(cw).Count;
        s.OnDamage(25, 0);
        cw.Frames();
        Assert.Equal(before + 2, Drawn(cw).Count);
        // 25 damage leaves 75 of 100, a fraction of 0.75.
        Assert.Equal(0.75f, bar.Fraction, 0.001f);
    }
}
