/*
 * Drives enemy AIs through a small simulated arena in fixed steps of 1/60 s and checks when they
 * strike, what interrupts them and when a skill goes off. A test places an enemy, usually with a
 * target, advances frames, then reads the AI's public state and the spawn times that copies of the
 * probe template leave in rig.Shots. Combo times count from the frame on which UntilAttacking
 * returns, so changing an AI's wind-up or pause length shifts the numbers used here.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>Attacks, combos, skills and the hit reactions of the enemy AIs.</summary>
public sealed class EnemyAttackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so the clock and the
    /// recorded shots start afresh.
    /// </summary>
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The array length gives the combo three strikes; its entries stay null, so no animation clips
    /// are needed.
    /// </summary>
    private AiNavMesh Grunt(Vector3 at)
        => rig.Enemy<AiNavMesh>(at, ai => { ai.attackAnimation = new AnimationClip?[3]; });

    /// <summary>Runs until the first attack starts; returns its start time.</summary>
    private double UntilAttacking(EnemyAi ai)
    {
        // RunUntil steps a frame before it looks, so the time returned is that of the first frame
        // seen with attacking set.
        Assert.True(rig.RunUntil(() => ai.attacking, 2f), "the enemy never attacked");
        return rig.Now;
    }

    [Fact]
    public void A_three_clip_combo_strikes_at_03_09_15_and_starts_over_at_20()
    {
        rig.Target(new Vector3(0, 0, 1.5f));
        var ai = Grunt(Vector3.Zero);
        double start = UntilAttacking(ai);
        // The first two strikes take 0.6 s each, pause included. The third falls at 1.5 and its
        // longer pause ends at 2.0, so 1.95 is still inside it.
        rig.Run(1.95f);
        Assert.Equal(0, ai.c); // the whole combo is done, the pause after it not yet
        rig.Run(0.1f);
        Assert.True(ai.attacking);
        rig.Run(0.3f);

        var at = rig.Shots.Times.Select(t => t - start).ToArray();
        Assert.Equal(4, at.Length);
        double[] expected = [0.3, 0.9, 1.5, 2.3];
        // A strike lands on a whole frame, so it may come up to one frame late (0.3 may read as
        // about 0.317) but not early; the extra 0.001 absorbs rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(at[i], expected[i] - 0.001, expected[i] + EnemyRig.Dt + 0.001);
        Assert.Equal(1, ai.c);
    }

    [Theory]
    [InlineData(2.3f, 1)]  // just out of reach: it chases and the combo goes on
    [InlineData(2.6f, 0)]  // beyond reach + 0.55: the combo starts over
    public void A_target_that_steps_back_after_a_strike_is_chased_with_the_combo_kept_only_nearby(float stepTo, int comboAfter)
    {
        var target = rig.Target(new Vector3(0, 0, 1.5f));
        // Zero speed holds the enemy in place, so stepTo alone decides the distance.
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, a => { a.attackAnimation = new AnimationClip?[3]; a.speed = 0f; });
        UntilAttacking(ai);
        rig.Run(0.45f); // struck at 0.3, pausing until 0.6
        Assert.Equal(1, ai.c);
        target.Transform.Position = new Vector3(0, 0, stepTo);
        // 0.45 + 0.2 = 0.65 s, just past the pause's end at 0.6, when the new distance takes
        // effect.
        rig.Run(0.2f);
        Assert.Equal(AIState.Moving, ai.followState);
        Assert.False(ai.attacking);
        Assert.Equal(comboAfter, ai.c);
    }

    [Fact]
    public void A_flinch_in_the_wind_up_spawns_nothing_and_starts_the_combo_over()
    {
        rig.Target(new Vector3(0, 0, 1.5f));
        var ai = Grunt(Vector3.Zero);
        UntilAttacking(ai);
        rig.Run(0.7f); // first strike at 0.3, second wind-up from 0.6
        Assert.Single(rig.Shots.Times);
        Assert.Equal(1, ai.c);
        // The flags checked next are set within this call, before another frame runs.
        ai.GameObject.SendMessage("Flinch", Vector3.UnitX);
        Assert.True(ai.cancelAttack);
        Assert.True(ai.flinch);
        // Runs to about 0.95 s, past the 0.9 at which the second strike was due, so a count still
        // at one shows that the wind-up was dropped.
        rig.Run(0.25f);
        Assert.Single(rig.Shots.Times);
        Assert.Equal(0, ai.c);
        Assert.False(ai.freeze);
        Assert.False(ai.attacking);
        Assert.False(ai.flinch);
        Assert.Equal(AIState.Moving, ai.followState);
    }

    [Fact]
    public void A_stable_enemy_ignores_flinches_and_keeps_striking()
    {
        rig.Target(new Vector3(0, 0, 1.5f));
        var ai = rig.Enemy<AiNavMesh>(Vector3.Zero, a => a.stability = true);
        UntilAttacking(ai);
        // Six frames are 0.1 s, which puts the flinch inside the 0.3 s wind-up.
        rig.Frames(6);
        ai.Flinch(Vector3.UnitX);
        Assert.False(ai.flinch);
        rig.Run(0.3f);
        Assert.Single(rig.Shots.Times);
    }

    [Fact]
    public void A_knock_back_slides_straight_away_from_the_target_and_the_agent_keeps_it()
    {
        var target = rig.Target(new Vector3(0, 0, 6));
        // With a reach of 1.5 the target 6 away cannot be struck, so the enemy is chasing when the
        // flinch comes.
        var ai = rig.Enemy<AiNavMesh>(Vector3.Zero, a => a.approachDistance = 1.5f);
        rig.Frames(3);
        var from = ai.Transform.Position;
        // The argument points along X while the slide is expected along Z: the direction comes
        // from where the target stands.
        ai.Flinch(Vector3.UnitX);
        Assert.True(ai.flinch);
        rig.Run(0.25f);
        Assert.False(ai.flinch);
        var to = ai.Transform.Position;
        Assert.InRange(from.Z - to.Z, 1.0f, 1.3f); // 6 units a second for 0.2 s, straight back from the target
        Assert.InRange(MathF.Abs(to.X - from.X), 0f, 0.05f);
        // The chase goes on from there: the agent does not pull it back to where it was knocked from.
        rig.Frames(2);
        Assert.True(ai.Transform.Position.Z > to.Z - 0.05f);
        Assert.Equal(AIState.Moving, ai.followState);
        // A teleport is kept too.
        ai.Transform.Position = new Vector3(5, 0, 0);
        rig.Frames(1);
        Assert.True(EnemyRig.Flat(ai.Transform.Position, new Vector3(5, 0, 0)) < 0.5f);
        Assert.True(EnemyRig.Flat(ai.Transform.Position, target.Transform.Position) > 5f);
    }

    [Fact]
    public void A_wall_on_the_line_of_fire_sends_the_enemy_round_without_striking()
    {
        // The wall must exist when the rig's constructor loads the scene, so this test builds its
        // own rig. The field's world is disposed again after the test and has to tolerate that.
        rig.Dispose();
        using var walled = new EnemyRig(level: (w, roots) =>
            roots.Add(EnemyRig.Box(w, "Cover", new Vector3(0, 1, 1.5f), new Vector3(4, 2, 0.4f), "Wall")));
        walled.Target(new Vector3(0, 0, 2.8f));
        // The target at 2.8 is within the reach of 3, so only the wall, from z = 1.3 to 1.7,
        // stands in the way of a strike.
        var ai = walled.Enemy<AiNavMesh>(new Vector3(0, 0, 0), a => a.approachDistance = 3f);
        walled.Run(0.5f);
        Assert.Empty(walled.Shots.Times);
        Assert.Equal(AIState.Pausing, ai.followState);
        Assert.True(ai.agent!.hasPath);
    }

    [Theory]
    [InlineData(4.4f, true)]
    [InlineData(4.5f, false)]
    public void A_skill_is_cast_only_at_a_target_strictly_inside_its_range(float range, bool cast)
    {
        var target = rig.Target(new Vector3(0, 0, range));
        // No detection range and no target keep the AI from choosing for itself while it starts
        // up; the short reach keeps ordinary strikes out of the shot count.
        var ai = rig.Enemy<AIsetC>(Vector3.Zero, a => { a.approachDistance = 1f; a.detectRange = 0f; a.followTarget = null; });
        rig.Frames(2);
        ai.followTarget = target;
        // No frame runs between setting the target and this call, so the distance is still exactly
        // the row's range when it is compared with 4.5.
        ai.ActivateSkill(rig.Probe, 0.5f, 1f, "", 4.5f, atTarget: true);
        Assert.Equal(cast, ai.castSkill);
        rig.Run(0.6f);
        Assert.Equal(cast ? 1 : 0, rig.Shots.Times.Count);
        if (cast) Assert.True(Vector3.Distance(rig.Shots.Shots[0].Transform.Position, target.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_silenced_enemy_does_not_cast_but_still_strikes()
    {
        rig.Target(new Vector3(0, 0, 1.5f));
        var ai = Grunt(Vector3.Zero);
        UntilAttacking(ai);
        // Silence falls during the wind-up, and the strike due at 0.3 must still land.
        ai.GetComponent<StatusC>()!.silence = true;
        rig.Run(0.5f);
        ai.ActivateSkill(rig.Probe, 0.1f, 0.1f, "", 10f);
        Assert.False(ai.castSkill);
        Assert.Single(rig.Shots.Times);
    }

    [Fact]
    public void A_skill_without_a_target_does_nothing()
    {
        var ai = rig.Enemy<AiNavMesh>(Vector3.Zero);
        rig.Frames(2);
        Assert.Null(ai.followTarget);
        ai.ActivateSkill(rig.Probe, 0.1f, 0.1f, "cast", 10f);
        rig.Run(0.3f);
        Assert.False(ai.castSkill);
        Assert.Empty(rig.Shots.Times);
        // An exception that was only logged would otherwise go unnoticed.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains("Exception"));
    }
}
