/*
 * Drives the hero with keys, or an on-screen stick, and checks walking, rolling, sprinting,
 * falling, double jumps and freezing through position, stamina and health. Times are given in
 * frames of 1/60 s or in game seconds, and Until returns the time waited, or NaN if the condition
 * did not come true within its limit. Two checks call static helpers of PlayerInputControllerC
 * directly, because edge values such as infinity cannot be reached by playing.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Player;

public class MovementTests
{
    [Fact]
    public void W_walks_the_hero_forward_on_the_ground_at_walking_speed()
    {
        using var w = new PlayerWorld();
        w.Press("W");
        // 2 s at the full 6 m/s would be 12 m; easing in costs some of that, hence the range from
        // 9 to 12.1.
        w.Seconds(2f);
        var p = w.Player.Transform.Position;
        Assert.True(w.Motor.grounded);
        // Keys ease in over a third of a second, then 6 m/s.
        Assert.InRange(p.Z, 9f, 12.1f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.01f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(12, true)]   // 0.2 s apart: a roll
    [InlineData(3, false)]   // 0.05 s apart: too quick
    [InlineData(30, false)]  // 0.5 s apart: two separate steps
    public void Two_forward_taps_roll_only_inside_the_window(int framesApart, bool rolls)
    {
        using var w = new PlayerWorld();
        w.Tap("W", 1);
        // The tap has used one frame already, so the second press comes exactly framesApart frames
        // after the first.
        w.Frames(framesApart - 1);
        w.Press("W");
        bool rolled = !float.IsNaN(w.Until(() => w.Mover.dodging, 0.1f));
        Assert.Equal(rolls, rolled);
        if (!rolls) return;
        Assert.True(w.Status.dodge, "a rolling hero evades hits");
        // The roll costs 25 of the full 100 stamina.
        Assert.Equal(75f, w.Mover.stamina);
        float rollTime = w.Until(() => !w.Mover.dodging, 1f);
        Assert.InRange(rollTime, 0.48f, 0.52f);
        Assert.False(w.Status.dodge);
    }

    [Fact]
    public void A_roll_needs_25_stamina_even_when_it_costs_less_and_never_leaves_stamina_below_zero()
    {
        using var w = new PlayerWorld();
        // With a cost of 10, 24 stamina would be enough to pay; the refusal shows that the minimum
        // of 25 does not depend on the cost.
        w.Mover.dodgeRollSetting.staminaUse = 10;
        w.Mover.stamina = 24f;
        DoubleTapRight(w);
        Assert.False(w.Mover.dodging);

        w.Mover.dodgeRollSetting.staminaUse = 40;
        // Above the minimum but below the cost: 30 − 40 would be −10, and stamina must stop at 0.
        w.Mover.stamina = 30f;
        // Half a second lets the earlier taps lapse, so they cannot pair with the next ones.
        w.Frames(30);
        DoubleTapRight(w);
        Assert.True(w.Mover.dodging);
        Assert.Equal(0f, w.Mover.stamina);
    }

    /// <summary>
    /// The taps start 12 frames (0.2 s) apart, inside the window for a roll.
    /// </summary>
    private static void DoubleTapRight(PlayerWorld w)
    {
        w.Tap("D", 1);
        w.Frames(11);
        w.Tap("D", 1);
        w.Frames(1);
    }

    [Fact]
    public void Sprinting_from_full_stamina_lasts_four_seconds_and_regenerates_after_the_wait()
    {
        using var w = new PlayerWorld();
        w.Press("LeftShift");
        w.Press("W");
        Assert.False(float.IsNaN(w.Until(() => w.Mover.sprint, 0.2f)));
        Assert.Equal(11f, w.Motor.movement.maxForwardSpeed);
        // 100 stamina drained at 25 a second lasts 4 s.
        float lasted = w.Until(() => !w.Mover.sprint, 6f);
        Assert.InRange(lasted, 3.97f, 4.04f);
        Assert.Equal(0f, w.Mover.stamina);
        w.Release("LeftShift");
        w.Release("W");
        // The sprint writes its speed of 11 into the motor, so ending it has to put the walking
        // speed back.
        Assert.Equal(6f, w.Motor.movement.maxForwardSpeed);

        float firstPoint = w.Until(() => w.Mover.stamina > 0f, 3f);
        Assert.InRange(firstPoint, 1.38f, 1.44f);
        float full = w.Until(() => w.Mover.stamina >= w.Mover.maxStamina, 5f);
        // About 1.4 s of waiting and 2 s of refilling: the 100 points come back at roughly 50 a
        // second.
        Assert.InRange(firstPoint + full, 3.35f, 3.45f);
        Assert.False(w.Mover.recover);
    }

    [Fact]
    public void Letting_go_of_shift_ends_the_sprint_and_a_new_sprint_drains_at_the_same_rate()
    {
        using var w = new PlayerWorld();
        w.Press("W");
        w.Press("LeftShift");
        w.Seconds(1f);
        w.Release("LeftShift");
        w.Frames(1);
        Assert.False(w.Mover.sprint);
        float left = w.Mover.stamina;
        Assert.InRange(left, 73f, 77f);
        // Pressed one frame after the release, long before regeneration would begin, so the
        // difference measured below is drain alone.
        w.Press("LeftShift");
        w.Seconds(1f);
        // One drain routine: 25 points a second, not 50.
        Assert.InRange(left - w.Mover.stamina, 23f, 27f);
    }

    [Theory]
    [InlineData(10.25f, 34)] // 1.0 s in the air: 23 percent of 150 hit points
    [InlineData(1.6f, 0)]    // 0.4 s: no harm
    public void A_fall_takes_a_percentage_of_the_hit_points_once(float drop, int lost)
    {
        using var w = new PlayerWorld(at: new Vector3(0f, drop, 0f));
        // The hero first stands on this pad; switching it off starts the fall from rest at a known
        // height.
        var pad = w.Floor(drop, 2f);
        w.Frames(3);
        Assert.True(w.Motor.grounded);
        pad.SetActive(false);
        Assert.False(float.IsNaN(w.Until(() => w.Motor.grounded, 3f)));
        w.Frames(10);
        // 23 percent of 150 is 34.5, and the fraction is dropped.
        Assert.Equal(150 - lost, w.Status.health);
        Assert.Equal(lost > 0 ? 1 : 0, w.Log.Messages.Count(m => m.StartsWith("Falling ")));
        Assert.Equal(0f, w.Mover.airTime);
    }

    /// <summary>
    /// The damage does not grow from zero at the limit: 0.01 s beyond 0.45 s already costs 7. An
    /// endless fall gives int.MaxValue, while NaN and a negative rate give 0.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.45f, 30, 23)]
    [InlineData(0.46f, 0.45f, 30, 7)]
    [InlineData(float.PositiveInfinity, 0.45f, 30, int.MaxValue)]
    [InlineData(float.NaN, 0.45f, 30, 0)]
    [InlineData(2f, 0.45f, -30, 0)]
    public void Fall_damage_truncates_and_saturates(float airTime, float minSurvive, int perSecond, int expected)
        => Assert.Equal(expected, PlayerInputControllerC.FallDamageFor(airTime, minSurvive, perSecond));

    [Fact]
    public void Diagonal_input_keeps_its_direction_with_a_squared_length()
    {
        // The input's length is about 0.99 and becomes its square, 0.98. Equal X and Z show that
        // the direction is kept.
        var d = PlayerInputControllerC.ShapeDirection(0.7f, 0.7f);
        Assert.Equal(0.98f, d.Length(), 2);
        Assert.Equal(d.X, d.Z);
        // The length is capped at 1 before squaring, so 3 gives 1 and not 9.
        Assert.Equal(1f, PlayerInputControllerC.ShapeDirection(3f, 0f).Length(), 4);
    }

    [Fact]
    public void A_second_jump_in_the_air_goes_higher_once_until_the_ground_is_touched()
    {
        using var w = new PlayerWorld();
        float single = HighestJump(w, doubleJump: false);
        w.Frames(30);
        float twice = HighestJump(w, doubleJump: true);
        Assert.True(single > 0.9f, $"a jump rises ({single} m)");
        Assert.True(twice > single + 0.8f, $"double {twice} m against single {single} m");
        Assert.False(w.Mover.airMove, "landing gives the double jump back");
    }

    /// <summary>
    /// Returns the highest Y reached within 2 s of a jump. For a double jump, Space is pressed
    /// again 15 frames in, while the hero is still in the air, and airMove must be set by frame 25.
    /// The hero has to be back on the ground at the end, so calls can follow one another.
    /// </summary>
    private static float HighestJump(PlayerWorld w, bool doubleJump)
    {
        w.Tap("Space", 2);
        float top = 0f;
        for (int i = 0; i < 120; i++)
        {
            if (doubleJump && i == 15) w.Press("Space");
            if (doubleJump && i == 17) w.Release("Space");
            if (doubleJump && i == 25) Assert.True(w.Mover.airMove);
            w.Frames();
            top = MathF.Max(top, w.Player.Transform.Position.Y);
        }
        Assert.True(w.Motor.grounded);
        return top;
    }

    [Fact]
    public void Frozen_players_do_not_move_and_lose_their_sprint()
    {
        using var w = new PlayerWorld();
        w.Press("W");
        w.Press("LeftShift");
        w.Seconds(0.5f);
        Assert.True(w.Mover.sprint);
        // The keys stay held, so stopping is due to the freeze alone.
        w.World.Shared<GlobalConditions>().freezeAll = true;
        w.Seconds(0.5f); // the motor brakes
        var at = w.Player.Transform.Position;
        w.Seconds(1f);
        Assert.False(w.Mover.sprint);
        Assert.Equal(at.Z, w.Player.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_on_screen_stick_steers_when_no_key_is_held()
    {
        using var w = new PlayerWorld();
        var stickObject = w.World.CreateObject("Knob");
        var stick = stickObject.AddComponent<JoystickCanvas>();
        w.Mover.joyStick = stick;
        stick.press = true;
        // Full deflection upwards on the stick means forward, which is +Z in the world.
        stick.position = new Vector2(0f, 1f);
        w.Seconds(1f);
        Assert.True(w.Player.Transform.Position.Z > 3f);
    }
}
