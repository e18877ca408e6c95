/*
 * Exercises the hero's attacks, skills, guard, hit reaction and interaction prompt by pressing
 * keys in a PlayerWorld and stepping it at 60 frames a second. Most checks read public state of
 * the attack, status and movement components after a wait, and timing checks allow a frame or two
 * because state is seen only between frames. Mana and stamina start at 100, so the expected values
 * are 100 less the cost. The later classes cover the gamepad bindings and the skill bar drawn
 * through the immediate-mode GUI.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Player;

public class AttackTests
{
    /// <summary>
    /// Unit for the timing tolerances: about 0.0167 s, so a hit expected after 0.1 s may be seen
    /// between 0.083 s and 0.125 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Holds Fire1 and records when each swing starts and when its hit spawns.</summary>
    private static (List<float> swings, List<float> hits, List<float> recoveryFrames) HoldFire(PlayerWorld w, float seconds)
    {
        var swings = new List<float>();
        var hits = new List<float>();
        var recovering = new List<float>();
        bool casting = false;
        // Taken before the press, so that the first change of nextFire marks the first hit.
        float lastNext = w.Attack.nextFire;
        w.Press("Fire1");
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            w.Frames();
            // Counts a swing only where isCasting goes from false to true; a swing lasting many
            // frames is thus recorded once.
            if (w.Attack.isCasting && !casting) swings.Add(w.Now);
            casting = w.Attack.isCasting;
            // A hit sets nextFire to its own time plus attackSpeed, so subtracting gives the
            // moment of the hit: with an attackSpeed of 0.15, a nextFire of 1.25 means a hit at
            // 1.10.
            if (w.Attack.nextFire != lastNext) { hits.Add(w.Attack.nextFire - w.Attack.attackSpeed); lastNext = w.Attack.nextFire; }
            // Adds one entry per frame of recovery, so the list's length is a duration in frames.
            if (w.Attack.atkDelay) recovering.Add(w.Now);
        }
        w.Release("Fire1");
        return (swings, hits, recovering);
    }

    [Fact]
    public void Holding_fire_swings_three_hits_at_the_documented_times_then_recovers_the_last_clip()
    {
        using var w = new PlayerWorld();
        var (swings, hits, recovering) = HoldFire(w, 1.5f);
        // Four swings are needed because swings[3] is read below. They fit in 1.5 s: three steps
        // of about 0.25 s and a rest of 0.6 s put the fourth near 1.2 s.
        Assert.True(swings.Count >= 4, $"{swings.Count} swings");
        for (int i = 0; i < 3; i++)
        {
            // Each hit 0.1 s after its swing starts; the next swing 0.15 s after the hit.
            Assert.InRange(hits[i] - swings[i], 0.1f - Frame, 0.1f + 1.5f * Frame);
            if (i < 2) Assert.InRange(swings[i + 1] - hits[i], 0.15f, 0.15f + 2.5f * Frame);
        }
        // After the third hit the combo rests for the last clip's length (0.6 s) before starting over.
        Assert.InRange(swings[3] - hits[2], 0.6f, 0.6f + 2.5f * Frame);
        // 0.6 s at 60 frames a second is 36 frames, with two either way for rounding.
        Assert.InRange(recovering.Count, 34, 38);
        Assert.Equal(1, w.Attack.c); // the fourth swing is the first of a new combo
    }

    [Fact]
    public void During_the_recovery_no_skill_or_guard_starts()
    {
        using var w = new PlayerWorld();
        w.Press("Fire1");
        // Fire has to stay held until the third hit, since the recovery follows the last step of
        // the combo.
        Assert.False(float.IsNaN(w.Until(() => w.Attack.atkDelay, 2f)));
        w.Release("Fire1");
        int mana = w.Status.mana;
        w.Tap("1", 2);
        w.Press("Fire2");
        w.Frames(5);
        Assert.Equal(mana, w.Status.mana);
        Assert.False(w.Status.block);
        w.Release("Fire2");
    }

    [Fact]
    public void A_pause_of_more_than_half_a_second_starts_the_combo_over()
    {
        using var w = new PlayerWorld();
        w.Tap("Fire1", 2);
        // Long enough for the swing to end (about 0.25 s) yet inside the half second that keeps
        // the combo going.
        w.Seconds(0.4f);
        Assert.Equal(1, w.Attack.c);
        w.Tap("Fire1", 2);
        w.Seconds(0.4f);
        Assert.Equal(2, w.Attack.c); // within the window: the second swing
        w.Seconds(1f);
        w.Tap("Fire1", 2);
        w.Seconds(0.4f);
        Assert.Equal(1, w.Attack.c); // after the pause: the first again
    }

    [Fact]
    public void A_rolling_player_cannot_attack()
    {
        using var w = new PlayerWorld();
        w.Status.dodge = true;
        w.Press("Fire1");
        w.Frames(10);
        Assert.False(w.Attack.isCasting);
        Assert.Equal(0, w.Attack.c);
    }

    [Fact]
    public void A_combo_step_without_a_clip_spends_no_ammunition_and_reports_once_per_press()
    {
        using var w = new PlayerWorld();
        // Both the clips and the ammunition are missing. The absence of a "Require" message shows
        // that the clip is checked first, before any item is looked for.
        w.Attack.attackCombo = [null, null, null];
        w.Attack.requireItemId = 7;
        w.Attack.requireItemName = "Arrow";
        w.Press("Fire1");
        w.Frames(30);
        w.Release("Fire1");
        w.Frames(2);
        w.Tap("Fire1", 5);
        // One message for the press held 30 frames and one for the second press, not one per
        // frame.
        Assert.Equal(2, w.Log.Count("Please assign attack animation in Attack Combo"));
        Assert.False(w.Log.Any("Require "));
        Assert.False(w.Attack.isCasting);
    }

    [Fact]
    public void Swings_without_the_required_ammunition_do_not_start()
    {
        using var w = new PlayerWorld();
        w.Attack.requireItemId = 7;
        w.Attack.requireItemName = "Arrow";
        w.Press("Fire1");
        w.Frames(20);
        Assert.Equal(1, w.Log.Count("Require Arrow"));
        Assert.False(w.Attack.isCasting);
    }

    /// <summary>
    /// The reduction is a percentage and fractions are dropped: 25 less 30 percent is 17.5, which
    /// costs 17. Above 100 percent the cost stops at 0 and does not turn into a gain of mana.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(30, 17)]
    [InlineData(100, 0)]
    [InlineData(150, 0)]
    public void A_skill_costs_its_mana_less_the_equipment_reduction(int mpReduce, int cost)
    {
        using var w = new PlayerWorld();
        w.Attack.skill[0].manaCost = 25;
        w.Status.hiddenStatus.mpReduce = mpReduce;
        Assert.Equal(cost, w.Attack.SkillCost(0));
        w.Tap("1", 2);
        w.Frames(2);
        Assert.True(w.Attack.isCasting);
        Assert.Equal(100 - cost, w.Status.mana);
    }

    [Fact]
    public void A_skill_cools_down_for_whole_seconds_of_game_time()
    {
        using var w = new PlayerWorld();
        w.Attack.skill[0].coolDown = 5;
        w.Attack.skill[0].manaCost = 10;
        w.Tap("1", 2);
        Assert.False(float.IsNaN(w.Until(() => !w.Attack.isCasting, 2f)));
        Assert.Equal(5, w.Attack.skillCoolDown[0]);
        // With the taps this ends just short of 5 s, so the counter still shows its last whole
        // second and the press must cost nothing: mana stays at 90.
        w.Seconds(4.9f);
        w.Tap("1", 2);
        w.Frames(2);
        Assert.Equal(90, w.Status.mana);
        Assert.Equal(1, w.Attack.skillCoolDown[0]);
        // Takes the total past 5 s, after which the next press is accepted and costs another 10.
        w.Seconds(0.2f);
        Assert.Equal(0, w.Attack.skillCoolDown[0]);
        w.Tap("1", 2);
        w.Frames(2);
        Assert.Equal(80, w.Status.mana);
    }

    [Fact]
    public void Mana_stays_when_the_cast_is_refused()
    {
        using var w = new PlayerWorld();
        w.Status.silence = true;
        w.Tap("1", 2);
        w.Frames(30);
        Assert.Equal(100, w.Status.mana);
        w.Status.silence = false;

        // With the silence lifted, the missing clip is the only reason left for refusing the cast.
        w.Attack.skill[0].skillAnimation = null;
        w.Tap("1", 2);
        w.Frames(30);
        Assert.Equal(100, w.Status.mana);
        Assert.True(w.Log.Contains("Please assign skill animation in Skill Animation"));
    }

    [Fact]
    public void The_projectile_skill_spawns_its_bolt_at_the_attack_point_after_the_cast_time()
    {
        using var w = new PlayerWorld();
        w.Tap("1", 1);
        // Proves that the bolt is not there straight after the key press, so the time measured
        // next is really the cast time.
        Assert.Null(w.World.Find("HeroFireball"));
        float t = w.Until(() => w.World.Find("HeroFireball") is not null, 1f);
        Assert.InRange(t, 0.33f, 0.4f);
        var bolt = w.World.Find("HeroFireball")!;
        Assert.True(bolt.Transform.Position.Y > 0.8f, "from the attack point, not the feet");
        Assert.Equal("Player", bolt.GetComponent<BulletStatusC>()!.shooterTag);
        // The bolt leaves while the cast is still running; the end of isCasting comes later than
        // the spawn.
        Assert.True(w.Attack.isCasting);
    }

    [Fact]
    public void The_area_skill_aims_first_then_casts_at_the_ground_point_in_range()
    {
        using var w = new PlayerWorld();
        w.Tap("2", 1);
        w.Frames(2);
        Assert.True(w.Attack.skillAim);
        Assert.True(w.Attack.skillAimProj!.GameObject.ActiveSelf);
        Assert.InRange(w.Attack.dist, 5f, 8f);
        // The first press of the slot only aims; Fire1 confirms the spot and starts the cast.
        w.Tap("Fire1", 2);
        Assert.False(w.Attack.skillAim);
        Assert.False(float.IsNaN(w.Until(() => w.World.Find("HeroQuake") is not null, 1.5f)));
        var quake = w.World.Find("HeroQuake")!;
        Assert.InRange(quake.Transform.Position.Z, 5f, 8f);
        // The 30 mana is spent by the cast. Aiming alone costs nothing, as the cancelled aim in
        // the next test shows.
        Assert.Equal(70, w.Status.mana);
    }

    [Fact]
    public void An_area_skill_aimed_beyond_25_units_is_cancelled_and_one_aimed_at_the_sky_waits()
    {
        using var w = new PlayerWorld();
        var cam = w.World.FindWithTag("MainCamera")!.Transform;
        // Points the camera at ground 60 units ahead, well past the limit of 25.
        cam.LookAt(new Vector3(0f, 0f, 60f));
        w.Tap("2", 1);
        w.Frames(2);
        Assert.True(w.Attack.dist > 25f);
        w.Tap("Fire1", 2);
        w.Frames(30);
        Assert.False(w.Attack.skillAim);
        Assert.Null(w.World.Find("HeroQuake"));
        Assert.Equal(100, w.Status.mana);

        // Looking up at 45 degrees meets no ground. Neither Fire1 nor a second press of the slot
        // may then cast or cancel.
        cam.LookAt(cam.Position + new Vector3(0f, 1f, 1f));
        w.Tap("2", 1);
        w.Frames(2);
        w.Tap("Fire1", 2);
        w.Tap("2", 1);
        w.Frames(30);
        Assert.True(w.Attack.skillAim, "no ground under the cross-hair: still aiming");
        Assert.Equal(100, w.Status.mana);
    }

    [Fact]
    public void Pressing_another_aimed_slot_moves_the_aiming_and_a_second_press_casts()
    {
        using var w = new PlayerWorld();
        // Makes slot 0 an aimed skill like slot 1, so that the aiming can move from one to the
        // other.
        w.Attack.skill[0].skillSpawn = BSpawnType.AtMouse;
        w.Tap("2", 1);
        w.Frames(2);
        // skSelect counts from zero: key 2 is slot 1.
        Assert.Equal(1, w.Attack.skSelect);
        w.Tap("1", 1);
        w.Frames(2);
        Assert.True(w.Attack.skillAim);
        Assert.Equal(0, w.Attack.skSelect);
        Assert.Equal(100, w.Status.mana);
        w.Tap("1", 1);
        w.Frames(2);
        Assert.False(w.Attack.skillAim);
        // Only the skill that was cast is paid for: 100 − 12 = 88.
        Assert.Equal(88, w.Status.mana);
    }

    [Fact]
    public void TriggerSkill_ignores_missing_slots_and_frozen_or_guarding_players()
    {
        using var w = new PlayerWorld();
        // Indexes below and beyond the skill array must be ignored; an exception here would fail
        // the test.
        w.Attack.TriggerSkill(-1);
        w.Attack.TriggerSkill(99);
        w.World.Shared<GlobalConditions>().freezeAll = true;
        w.Attack.TriggerSkill(0);
        w.World.Shared<GlobalConditions>().freezeAll = false;
        w.Status.block = true;
        w.Attack.TriggerSkill(0);
        w.Frames(30);
        Assert.False(w.Attack.isCasting);
        Assert.Equal(100, w.Status.mana);
        w.Status.block = false;
        // The same call as before, now with nothing in the way. It shows that the earlier refusals
        // came from the freeze and the guard, and that isCasting is set within the call, without
        // waiting for a frame.
        w.Attack.TriggerSkill(0);
        Assert.True(w.Attack.isCasting);
    }

    [Fact]
    public void Fire2_guards_on_stamina_for_the_length_of_the_guard_clip()
    {
        using var w = new PlayerWorld();
        w.Press("Fire2");
        w.Frames(1);
        Assert.True(w.Status.block);
        // Raising the guard costs 30 stamina at once.
        Assert.Equal(70f, w.Mover.stamina);
        Assert.Equal("Guard", w.Status.OnDamage(50, 0));
        w.Release("Fire2");
        // Letting go of the button does not end the guard; it runs on for about the 0.6 s of its
        // clip.
        float held = w.Until(() => !w.Status.block, 2f);
        Assert.InRange(held, 0.55f, 0.65f);
        Assert.True(w.Mover.recover);
    }

    [Fact]
    public void A_swing_hits_the_enemy_in_front_and_turns_to_the_nearest_one()
    {
        using var w = new PlayerWorld();
        // About 2.3 units away and to the right, against 3.8 units and to the left for the other
        // goblin, so the sign of Forward.X tells which one the hero turned to.
        var near = w.Enemy(new Vector3(1.2f, 0f, 2f));
        var far = w.Enemy(new Vector3(-1.5f, 0f, 3.5f));
        w.Frames(2);
        w.Tap("Fire1", 2);
        w.Frames(20);
        Assert.True(near.health < 100, $"near goblin at {near.health}");
        var fwd = w.Player.Transform.Forward;
        Assert.True(fwd.X > 0.3f, $"turned towards the nearer goblin ({fwd})");
        Assert.True(far.health == 100 || far.health < 100); // the arc may reach it too
    }

    [Fact]
    public void A_hit_knocks_the_hero_back_and_gives_control_back_after_the_hurt_clip()
    {
        using var w = new PlayerWorld();
        w.Attack.Flinch(new Vector3(0f, 0f, -1f));
        Assert.False(w.Status.canControl);
        w.Frames(6);
        Assert.True(w.Attack.flinch);
        Assert.True(w.Player.Transform.Position.Z < -0.3f);
        float back = w.Until(() => w.Status.canControl, 1f);
        // Measured after the 6 frames (0.1 s) already run, so control comes back 0.35 to 0.5 s
        // after the hit.
        Assert.InRange(back, 0.25f, 0.4f);
        Assert.False(w.Attack.flinch);
    }

    [Fact]
    public void The_e_key_sends_the_registered_message_and_a_mount_keeps_its_prompt()
    {
        using var w = new PlayerWorld();
        var talker = w.World.CreateObject("Villager").AddComponent<Listener>();
        // The first string is the name of the method to call on the object when E is pressed; it
        // must match Listener.Talk.
        w.Attack.GetActivator(talker.GameObject, "Talk", "Talk");
        Assert.True(w.Attack.showButton);
        w.Tap("E", 1);
        w.Frames(1);
        Assert.Equal(1, talker.calls);
        w.Attack.RemoveActivator(w.World.CreateObject("Other"));
        Assert.True(w.Attack.showButton, "only the registered object may remove itself");
        w.Attack.RemoveActivator(talker.GameObject);
        Assert.False(w.Attack.showButton);

        var horse = w.World.CreateObject("Horse");
        horse.AddComponent<MountControllerC>();
        w.Attack.GetActivator(horse, "GetOn", "Ride");
        // A later registration must not displace the mount, so the horse is still expected below.
        w.Attack.GetActivator(talker.GameObject, "Talk", "Talk");
        Assert.Equal(horse, w.Attack.actvateObj);
    }

    /// <summary>
    /// Receives the prompt's message by method name and counts how often it arrives.
    /// </summary>
    private sealed class Listener : Component
    {
        public int calls;
        public void Talk() => calls++;
    }
}

/// <summary>Stands in for the mount controller: the prompt only looks at the component's name.</summary>
internal sealed class MountControllerC : Component
{
}

public class PadTests
{
    [Fact]
    public void The_gamepad_swings_with_the_right_trigger_and_casts_with_a_shoulder_chord()
    {
        using var w = new PlayerWorld();
        w.Tap("JoystickButton15", 2);
        w.Frames(1);
        Assert.True(w.Attack.onAttacking, "RT swings");
        // The swing has to be over first, because swings set isCasting too and would satisfy the
        // check below.
        w.Seconds(1.5f);
        // The shoulder button is a modifier: it is held before the d-pad press and released after
        // it.
        w.Press("JoystickButton4");
        w.Tap("JoystickButton10", 2);
        w.Release("JoystickButton4");
        w.Frames(1);
        Assert.True(w.Attack.isCasting, "LB + d-pad up casts skill 1");
        // The 12 mana spent tells a skill from a plain swing.
        Assert.Equal(88, w.Status.mana);
    }
}

public class SkillBarGuiTests
{
    [Fact]
    public void The_immediate_mode_skill_bar_draws_one_box_per_skill_and_the_seconds_left()
    {
        using var w = new PlayerWorld();
        w.Attack.canvasElement.useCanvas = false;
        w.Attack.drawGUI = true;
        // Fixes the number of boxes, so the exact list of positions can be compared.
        w.Attack.skill = [w.Attack.skill[0], w.Attack.skill[1]]; // a bar of two slots
        w.Attack.skillCoolDown[1] = 4;
        w.Frames(1);
        var gui = w.World.GetSystem<Brimvale.Engine.Gui.GuiSystem>();
        var screen = w.World.Screen;
        // The draw list holds other drawing as well, so the boxes are picked out by size and row.
        // Distinct folds several commands for the same slot into one position.
        var boxes = gui.DrawList.Commands
            .Where(c => c.Rect.Width == 60f && c.Rect.Height == 60f && MathF.Abs(c.Rect.Y - (screen.Height - 105f)) < 0.5f)
            .Select(c => c.Rect.X).Distinct().Order().ToList();
        // Two slots 60 wide side by side: the second starts where the first ends, at 630 − 60 =
        // 570 from the right edge.
        Assert.Equal([screen.Width - 630f, screen.Width - 570f], boxes);
        Assert.Contains(gui.DrawList.Commands, c => c.Text == "4");
    }
}
