/*
 * Checks small HUD and scenery components one at a time: health bars, the action prompt, a lift
 * and a wheel, the minimap and Unparent. The first test calls the bar's width calculation
 * directly. The others build their objects by hand in a PlayerWorld, which already holds a player,
 * then run frames or seconds and read the result. Components get a frame or two to start before a
 * test changes anything around them.
 */
using System.Numerics;
using Brimvale.Engine.UI;
using Brimvale.Game.Tests.Player;

namespace Brimvale.Game.Tests.Allies;

public class HudAndSceneryTests
{
    /// <summary>
    /// 150 of 200 is 75 percent and draws 120 pixels, which makes 1.6 pixels per percent; 300 of
    /// 200 is 150 percent and draws 240.
    /// </summary>
    [Theory]
    [InlineData(150, 200, 120f)]
    [InlineData(200, 200, 160f)]
    [InlineData(300, 200, 240f)] // over the maximum draws longer
    [InlineData(50, 0, 0f)]      // no maximum: an empty bar, never NaN or infinity
    [InlineData(0, 0, 0f)]
    public void The_immediate_health_bar_is_barMultiply_pixels_per_percent(int value, int max, float width)
    {
        // Made without a world, because BarWidth needs just its two arguments and the bar's
        // default multiplier.
        var bar = new HealthBarC();
        Assert.Equal(width, bar.BarWidth(value, max), 3);
    }

    [Fact]
    public void The_canvas_health_bar_eases_on_real_time_also_while_paused_and_reads_the_numbers()
    {
        using var pw = new PlayerWorld();
        var hud = pw.World.CreateObject("Hud");
        var hpObj = pw.World.CreateObject("Hp", hud.Transform);
        var hp = hpObj.AddComponent<Image>();
        var text = pw.World.CreateObject("HpText", hud.Transform).AddComponent<Text>();
        var bar = hud.AddComponent<HealthBarCanvasC>();
        bar.hpBar = hp;
        bar.hpText = text;
        pw.Status.maxHealth = pw.Status.totalMaxHealth = 200;
        pw.Status.health = 200;
        // Lets the bar settle at full, so the easing below starts from a known 1.
        pw.Frames(3);
        Assert.Equal(1f, hp.fillAmount, 3);

        pw.Status.health = 100;
        pw.World.Time.TimeScale = 0f;
        pw.Seconds(0.25f);
        // The target is now 0.5. The fill falls by about one whole bar per second, so after 0.25 s
        // it is near 0.75. The next 0.5 s is longer than the rest needs, which shows that it stops
        // at the target and does not run past it.
        Assert.InRange(hp.fillAmount, 0.72f, 0.78f);
        pw.Seconds(0.5f);
        Assert.Equal(0.5f, hp.fillAmount, 3);
        Assert.Equal("100/200", text.text);

        pw.World.Time.TimeScale = 1f;
        // When the player is gone the whole Hud object must go, taking the bar and the text with
        // it.
        pw.World.Destroy(pw.Player);
        pw.Frames(2);
        Assert.False(hud.Exists());
    }

    [Fact]
    public void A_canvas_without_an_aim_icon_leaves_the_action_prompt_to_the_attack_components_own_drawing()
    {
        using var pw = new PlayerWorld();
        var attack = pw.Attack;
        var canvas = pw.World.CreateObject("Hud");
        var button = pw.World.CreateObject("Action", canvas.Transform);
        var etc = canvas.AddComponent<PlayerEtcCanvas>();
        etc.activatorButton = button;
        etc.activatorText = pw.World.CreateObject("Caption", button.Transform).AddComponent<Text>();
        pw.Frames(2);
        Assert.False(attack.canvasElement.useCanvas);

        // Shares the button and caption with the first canvas, so the aim icon is what makes the
        // difference.
        var withIcon = pw.World.CreateObject("Hud2").AddComponent<PlayerEtcCanvas>();
        withIcon.activatorButton = button;
        withIcon.activatorText = etc.activatorText;
        withIcon.aimIcon = pw.World.CreateObject("Aim");
        pw.Frames(2);
        Assert.True(attack.canvasElement.useCanvas);
        // With an icon present the attack component is also handed the button it has to show.
        Assert.Same(button, attack.canvasElement.activatorButton);
    }

    [Fact]
    public void A_shuttle_moves_up_for_about_a_second_then_down_and_a_spinner_turns_at_its_rate()
    {
        using var pw = new PlayerWorld();
        var shuttle = pw.World.CreateObject("Lift").AddComponent<UpDownObjectC>();
        var spinner = pw.World.CreateObject("Wheel").AddComponent<RotateObjectC>();
        // One frame runs before the height is read, so the start of the movement is not part of
        // the measurement.
        pw.Frames(1);
        float y0 = shuttle.Transform.Position.Y;
        pw.Seconds(1f);
        float top = shuttle.Transform.Position.Y;
        // About 5 units up in the first second and back to the start in the second. The range
        // leaves room for a turning point that falls a little before or after the reading.
        Assert.InRange(top - y0, 4.8f, 5.3f);
        pw.Seconds(1f);
        Assert.InRange(shuttle.Transform.Position.Y - y0, -0.3f, 0.3f);
        float turned = spinner.Transform.EulerAngles.Y;
        Assert.InRange(turned, 9.5f, 10.5f); // 5° a second for two seconds
    }

    [Fact]
    public void The_minimap_follows_the_player_at_its_height_and_M_shows_and_hides_it()
    {
        using var pw = new PlayerWorld();
        var cam = pw.World.CreateObject("MinimapCamera");
        // The height of 50 is the camera's own and must survive: only x and z are taken from the
        // player, giving 10, 50, 5.
        cam.Transform.Position = new Vector3(0, 50, 0);
        cam.AddComponent<MinimapCameraC>();
        var toggle = pw.World.CreateObject("Minimap");
        toggle.Tag = "Minimap";
        // The switch sits on a separate object, so it still hears the second M while the camera
        // object is inactive.
        toggle.AddComponent<MinimapOnOffC>().minimapCam = cam;
        pw.Frames(2);
        pw.Player.Transform.Position = new Vector3(10, 0, 5);
        pw.Frames(2);
        Assert.Equal(new Vector3(10, 50, 5), cam.Transform.Position);

        pw.Tap("M");
        Assert.False(cam.ActiveSelf);
        pw.Tap("M");
        Assert.True(cam.ActiveSelf);
    }

    [Fact]
    public void Unparent_stays_in_place_when_its_platform_moves_waits_for_a_player_and_goes_after_it()
    {
        using var pw = new PlayerWorld();
        var platform = pw.World.CreateObject("Platform");
        var flag = pw.World.CreateObject("Flag", platform.Transform);
        // The platform is at the origin, so this local offset is also the world position. It must
        // still be 1, 2, 3 after the platform has moved by 5.
        flag.Transform.LocalPosition = new Vector3(1, 2, 3);
        flag.AddComponent<Unparent>();
        // Unparent has to run before the platform moves; a flag that was still attached would be
        // carried along.
        pw.Frames(2);
        platform.Transform.Position += new Vector3(5, 0, 0);
        pw.Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), flag.Transform.Position);

        // The flag outlives the player by one frame: it is still there after the first and gone
        // after the second.
        pw.World.Destroy(pw.Player);
        pw.Frames(1);
        Assert.True(flag.Exists());
        pw.Frames(1);
        Assert.False(flag.Exists());
    }

    [Fact]
    public void Unparent_placed_before_any_player_exists_waits_for_one()
    {
        using var pw = new PlayerWorld();
        // The player goes before the flag is made, so the flag has never seen one. It must wait,
        // unlike the flag in the test above, which had a player and lost it.
        pw.World.Destroy(pw.Player);
        pw.Frames(1);
        var flag = pw.World.CreateObject("Flag");
        flag.AddComponent<Unparent>();
        pw.Frames(5);
        Assert.True(flag.Exists());
    }
}
