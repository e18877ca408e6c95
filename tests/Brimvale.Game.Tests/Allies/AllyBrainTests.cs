/*
 * Runs the ally's behaviour on AllyRig's fake clock and checks its state, its movement and the
 * times at which copies of its attack spawn. Tests place a master, an ally and often an enemy,
 * wait with RunUntil for a state, then change the world and look again. Spawn times are world
 * times, so the strike tests subtract the moment the series began. Where something is missing or
 * vanishes, the error log must also stay empty.
 */
using System.Numerics;
using Brimvale.Game.Tests.Enemies;

namespace Brimvale.Game.Tests.Allies;

public class AllyBrainTests
{
    /// <summary>
    /// Length of one rig frame. A strike can happen only on a frame, so it may come up to this much
    /// after its exact time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void A_strike_series_spawns_at_its_wind_ups_and_decides_again_after_the_pause()
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, -2));
        // Two units away is close enough for the ally to start striking; the master stands on the
        // other side, out of the way.
        rig.Enemy(new Vector3(0, 0, 2));
        var ally = rig.Ally(Vector3.Zero, master);
        Assert.True(rig.RunUntil(() => ally.Striking, 2f));
        double start = rig.Now;
        // Pausing covers the whole series, strikes included, and not just the wait after it.
        Assert.Equal(AIStatef.Pausing, ally.followState);

        // Runs just past 5.4 s, so the first strike of the second series is recorded too.
        rig.Run(5.5f);
        // Three clips: strikes 0.5, 1.8 and 3.1 s in; the pause ends at 4.9 s and the next series strikes at 5.4 s.
        var offsets = rig.Spawns.Select(t => t - start).ToList();
        Assert.True(offsets.Count >= 4, $"{offsets.Count} strikes");
        double[] expected = [0.5, 1.8, 3.1, 5.4];
        // The second strike, for example, must fall between 1.799 and about 1.818 s. A strike
        // before its time fails as well as a late one.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(offsets[i], expected[i] - 0.001, expected[i] + Frame + 0.001);
    }

    [Fact]
    public void A_flinch_in_the_wind_up_spawns_nothing_and_the_old_series_never_unfreezes_the_next()
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, -2));
        rig.Enemy(new Vector3(0, 0, 2));
        var ally = rig.Ally(Vector3.Zero, master);
        Assert.True(rig.RunUntil(() => ally.Striking, 2f));
        double start = rig.Now;
        // Puts the flinch inside the first wind-up, which lasts 0.5 s.
        rig.Run(0.2f);
        ally.Flinch(Vector3.Zero);
        Assert.Equal(AIStatef.Moving, ally.followState);

        // The cancelled wind-up ends at 0.5 s without a strike; the ally comes back through Moving and starts over.
        Assert.True(rig.RunUntil(() => rig.Spawns.Count > 0, 3f));
        // A first strike at about 0.5 s would come from the cancelled series; the new one has to
        // start over with a wind-up of its own.
        Assert.True(rig.Spawns[0] - start > 0.9, $"first strike {rig.Spawns[0] - start:0.00} s in: the cancelled wind-up struck");
        // The cancelled series would have ended its pause (and let go of freeze) 1.5 s in; the new one is still between strikes.
        rig.Arena.RunUntil(() => rig.Now - start >= 1.55, 2f);
        Assert.True(ally.freeze, "the cancelled series unfroze the running one");
        Assert.True(ally.Striking);
    }

    [Theory]
    [InlineData(AIStatef.Moving)]
    [InlineData(AIStatef.Pausing)]
    public void An_ally_whose_enemy_vanishes_goes_idle_without_a_fault(AIStatef state)
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, -2));
        var foe = rig.Enemy(new Vector3(0, 0, 12));
        var ally = rig.Ally(Vector3.Zero, master);
        // At 12 units the ally walks towards the foe, which gives the Moving row. Moving the foe
        // to 2 before the first frame makes the ally strike instead, which gives Pausing.
        if (state == AIStatef.Pausing) foe.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(rig.RunUntil(() => ally.followState == state, 3f), $"never {state}: {ally.followState}");
        rig.World.Destroy(foe);
        // A running series holds the ally until its pause ends at 4.9 s, so the Pausing row needs
        // 5 s before it can be idle. A moving ally has no such wait.
        rig.Run(state == AIStatef.Pausing ? 5f : 0.5f);
        Assert.Equal(AIStatef.Idle, ally.followState);
        Assert.False(ally.freeze);
        Assert.Empty(rig.Arena.Log.Errors);
    }

    [Fact]
    public void A_flinch_with_no_enemy_left_is_harmless()
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, -2));
        var ally = rig.Ally(Vector3.Zero, master);
        rig.Frames(2);
        ally.Flinch(Vector3.UnitZ);
        rig.Run(1f);
        Assert.False(ally.flinch);
        Assert.Equal(AIStatef.Idle, ally.followState);
        Assert.Empty(rig.Arena.Log.Errors);
    }

    [Fact]
    public void With_no_enemy_the_ally_sprints_then_walks_to_its_master_and_idles_close_by()
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, 20));
        var ally = rig.Ally(Vector3.Zero, master);
        rig.Frames(2);
        var before = ally.Transform.Position;
        rig.Run(0.25f);
        // At speed 12 the ally covers about 3 of the 20 units in this time, so it is still far
        // from walking range and the sample holds sprinting alone.
        float fast = EnemyRig.Flat(before, ally.Transform.Position) / 0.25f;
        Assert.InRange(fast, 10f, 12.5f); // beyond 5.5 units: sprint speed 12
        Assert.True(rig.RunUntil(() => ally.followState == AIStatef.Idle, 5f));
        Assert.True(EnemyRig.Flat(ally.Transform.Position, master.Transform.Position) <= 3.05f);
    }

    [Fact]
    public void An_ally_left_more_than_30_units_behind_is_put_just_above_its_master()
    {
        using var rig = new AllyRig();
        var master = rig.Master(Vector3.Zero);
        var ally = rig.Ally(new Vector3(0, 0, 2), master);
        rig.Frames(2);
        // The master jumps 40 units at once, and a single frame must be enough to bring the ally
        // over; walking could not cover that distance.
        master.Transform.Position = new Vector3(40, 0, 0);
        rig.Frames(1);
        Assert.True(Vector3.Distance(ally.Transform.Position, new Vector3(40, 1.7f, 0)) < 0.5f, $"at {ally.Transform.Position}");
    }

    /// <summary>
    /// The rows put the foe beyond the range, within it, and at the same 14 units along the floor
    /// but 4.5 units up. The last shows that height can rule an enemy out by itself.
    /// </summary>
    [Theory]
    [InlineData(16f, 0f, false)]
    [InlineData(14f, 0f, true)]
    [InlineData(14f, 4.5f, false)]
    public void An_idle_ally_is_drawn_by_an_enemy_inside_its_detect_range(float away, float above, bool drawn)
    {
        using var rig = new AllyRig();
        var master = rig.Master(new Vector3(0, 0, -1));
        var ally = rig.Ally(Vector3.Zero, master);
        // The ally must be idle before the foe appears, since being drawn is read as the change
        // from Idle to Moving. Its master stands 1 unit away, so following him gives no reason to
        // move.
        Assert.True(rig.RunUntil(() => ally.followState == AIStatef.Idle, 2f));
        var foe = rig.Enemy(new Vector3(0, above, away));
        if (above > 0) foe.AddComponent<Brimvale.Engine.Physics.BoxCollider>().size = new Vector3(1, 0.1f, 1);
        rig.Frames(3);
        Assert.Equal(drawn, ally.followState == AIStatef.Moving);
    }

    [Fact]
    public void An_ally_dies_with_its_master()
    {
        using var rig = new AllyRig();
        var master = rig.Master(Vector3.Zero);
        var ally = rig.Ally(new Vector3(2, 0, 0), master);
        rig.Frames(2);
        // The rig creates the ally as a separate object and not as a child of its master, so it is
        // not destroyed along with him and has to go by its own behaviour in the next frames.
        rig.World.Destroy(master);
        rig.Frames(2);
        Assert.False(ally.GameObject.Exists());
    }
}
