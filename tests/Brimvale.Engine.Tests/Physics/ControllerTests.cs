/*
 * Checks how a CharacterController moves: sliding, slopes, steps, teleports, overlaps, collision
 * filters and a moving parent. Each test lays out a level with PhysicsFixture, drives the
 * controller with SimpleMove, which takes a speed, or Move, which takes a distance, and then reads
 * its position and flags. Walk pairs a SimpleMove with one physics step; tests that need the state
 * between the two write the loop out themselves. Expected positions come from the level's geometry
 * and the controller's radius of 0.5, with a small allowance for the gap it keeps.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Tests.Physics;

public class ControllerTests
{
    /// <summary>Runs <paramref name="frames"/> frames, calling SimpleMove with <paramref name="speed"/> before each.</summary>
    private static void Walk(PhysicsFixture f, CharacterController cc, Vector3 speed, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Called even for zero speed, because SimpleMove also brings the controller down:
            // tests pass Vector3.Zero to let it settle or slide.
            cc.SimpleMove(speed);
            f.Steps(1);
        }
    }

    [Fact]
    public void Slides_along_a_wall_and_reports_the_hit()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Wall", new Vector3(0, 2, 3), new Vector3(20, 4, 1)); // face at z = 2.5
        var cc = f.Controller("Player", Vector3.Zero);
        var log = cc.GameObject.AddComponent<ContactLog>();
        bool sawSides = false;
        for (int i = 0; i < 60; i++)
        {
            cc.SimpleMove(Vector3.Normalize(new Vector3(1, 0, 1)) * 4f);
            // Gathered over the whole walk, since the flags describe the latest move only. The
            // walk starts away from the wall, so early moves report no side hit.
            sawSides |= (cc.CollisionFlags & CollisionFlags.Sides) != 0;
            f.Steps(1);
        }
        var p = cc.Transform.Position;
        // The wall's face at z = 2.5 less the radius of 0.5 gives 2.0, and the controller stops
        // just short of that.
        Assert.InRange(p.Z, 1.9f, 2.0f);
        // Up to the wall x and z grow equally, so x is about 2 at first contact; more than 3 shows
        // that it went on sideways.
        Assert.True(p.X > 3f, $"slid only to x = {p.X}");
        Assert.True(sawSides);
        Assert.True(cc.IsGrounded);
        Assert.Contains("Hit Wall", log.Events);
        Assert.InRange(p.Y, -0.001f, 0.03f);
    }

    public enum RampKind { Mesh, TurnedBox }

    /// <summary>
    /// Both kinds rise towards +z from the point (0, 0, 1), so the tests can use one formula for
    /// the surface height: (z - 1) times the returned tangent.
    /// </summary>
    private static float BuildRamp(PhysicsFixture f, RampKind kind, float degrees)
    {
        float tan = MathF.Tan(degrees * Quat.Deg2Rad);
        if (kind == RampKind.Mesh)
        {
            var go = f.World.CreateObject("Ramp");
            go.Transform.Position = new Vector3(0, 0, 1);
            go.AddComponent<MeshCollider>().SetRamp(6f, 10f, 10f * tan);
        }
        else
        {
            // A long slab turned about X, its top surface passing through (0, 0, 1).
            float len = 20f;
            var box = f.Box("Ramp", Vector3.Zero, new Vector3(6, 1, len));
            // The top surface's normal, while the next vector points up the slope.
            var up = new Vector3(0, MathF.Cos(degrees * Quat.Deg2Rad), -MathF.Sin(degrees * Quat.Deg2Rad));
            var along = new Vector3(0, MathF.Sin(degrees * Quat.Deg2Rad), MathF.Cos(degrees * Quat.Deg2Rad));
            // Negative, because a positive turn about X would tip the +z end down.
            box.Transform.Rotation = Quat.Euler(-degrees, 0, 0);
            // From the foot of the ramp, half the length up the slope and half the thickness back
            // below the surface. At 30° the centre is about (0, 4.57, 9.91).
            box.Transform.Position = new Vector3(0, 0, 1) + along * (len / 2f) - up * 0.5f;
        }
        return tan;
    }

    [Theory]
    [InlineData(RampKind.Mesh, 30f, true)]
    [InlineData(RampKind.Mesh, 60f, false)]
    [InlineData(RampKind.TurnedBox, 30f, true)]
    [InlineData(RampKind.TurnedBox, 60f, false)]
    public void Climbs_a_ramp_only_below_the_slope_limit(RampKind kind, float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BuildRamp(f, kind, degrees);
        var cc = f.Controller("Player", Vector3.Zero);
        Walk(f, cc, new Vector3(0, 0, 3), 100);
        float y = cc.Transform.Position.Y;
        // The two bounds lie far apart, so a slight lift at the foot of the steep ramp does not
        // count as climbing.
        if (climbs) Assert.True(y > 2f, $"only got to y = {y}");
        else Assert.True(y < 0.35f, $"climbed a {degrees}° ramp to y = {y}");
    }

    [Theory]
    [InlineData(RampKind.Mesh, 30f, true)]
    [InlineData(RampKind.Mesh, 60f, false)]
    [InlineData(RampKind.TurnedBox, 30f, true)]
    [InlineData(RampKind.TurnedBox, 60f, false)]
    public void Stands_on_a_ramp_only_below_the_slope_limit(RampKind kind, float degrees, bool stands)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        float tan = BuildRamp(f, kind, degrees);
        float r = 0.5f, z = 4f;
        float surface = (z - 1f) * tan;
        // A round bottom touches a slope with its side, so its centre sits r / cos above the
        // surface, measured straight up, and the feet r below that. At 30° this is 1.732 + 0.577 -
        // 0.5 + 0.02, about 1.83; at 60° it is about 5.72. Starting at the bare surface height
        // would put the controller inside the ramp.
        float feet = surface + r / MathF.Cos(degrees * Quat.Deg2Rad) - r + 0.02f;
        var cc = f.Controller("Player", new Vector3(0, feet, z));
        Walk(f, cc, Vector3.Zero, 50);
        float drop = feet - cc.Transform.Position.Y;
        if (stands)
        {
            // Leaves room for closing the 0.02 starting gap, but not for creeping down the slope.
            Assert.InRange(drop, -0.01f, 0.05f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(drop > 0.5f, $"slid only {drop}");
            Assert.False(cc.isGrounded);
        }
    }

    [Fact]
    public void Stays_grounded_walking_down_a_walkable_ramp()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        float tan = BuildRamp(f, RampKind.Mesh, 30f);
        // Surface height at z = 10, nine metres beyond the ramp's foot: about 5.2. The controller
        // is dropped from 0.3 above it and gets 20 frames to land.
        float top = 9f * tan;
        var cc = f.Controller("Player", new Vector3(0, top + 0.3f, 10f));
        Walk(f, cc, Vector3.Zero, 20);
        Assert.True(cc.IsGrounded);
        int airborne = 0;
        for (int i = 0; i < 130; i++)
        {
            cc.SimpleMove(new Vector3(0, 0, -4));
            // Read straight after each move, so a single hop off the slope is counted even if the
            // next move lands again.
            if (!cc.IsGrounded) airborne++;
            f.Steps(1);
        }
        Assert.Equal(0, airborne);
        // The walk ends on the flat ground, so the change from ramp to floor is part of the
        // grounded check.
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.03f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_obstacles_no_higher_than_the_step_offset(float height, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Half the height up, so the box rests on the ground; its front face is at z = 2.
        f.Box("Step", new Vector3(0, height / 2f, 3), new Vector3(6, height, 2));
        var cc = f.Controller("Player", Vector3.Zero);
        Walk(f, cc, new Vector3(0, 0, 3), 60);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.03f);
            Assert.True(p.Z > 2.5f);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.03f);
            // Blocked at the face: 2 less the radius is 1.5, with a little to spare.
            Assert.True(p.Z < 1.6f);
        }
    }

    [Fact]
    public void Climbs_stairs_of_steps_below_the_step_offset()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 5; i++)
        {
            float top = 0.2f * (i + 1);
            // Each block is 6 deep and starts 0.4 behind the one before, with its front at z = 2 +
            // 0.4 * i. The blocks overlap into solid stairs, with tops from 0.2 to 1.0 and no gaps
            // to fall into.
            f.Box("Stair" + i, new Vector3(0, top / 2f, 2f + 0.4f * i + 3f), new Vector3(4, top, 6f));
        }
        var cc = f.Controller("Player", Vector3.Zero);
        Walk(f, cc, new Vector3(0, 0, 2), 150);
        Assert.True(cc.Transform.Position.Y > 0.95f, $"stopped at {cc.Transform.Position}");
    }

    [Fact]
    public void Setting_the_position_teleports_and_the_next_move_starts_there()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var cc = f.Controller("Player", Vector3.Zero);
        Walk(f, cc, new Vector3(1, 0, 0), 10);
        // Written to the transform directly, not through the controller, which must take it up as
        // its new starting point.
        cc.Transform.Position = new Vector3(20, 0.01f, 5);
        Walk(f, cc, Vector3.Zero, 10);
        var p = cc.Transform.Position;
        Assert.InRange(Vector3.Distance(p, new Vector3(20, 0, 5)), 0f, 0.05f);
        cc.Move(new Vector3(1, 0, 0));
        Assert.InRange(cc.Transform.Position.X, 20.99f, 21.01f);
        f.Steps(1);
        // The ray runs along z at x = 21 and must meet the controller, so queries also see it
        // where it now stands.
        Assert.True(f.Physics.Raycast(new Vector3(21, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(cc, hit.collider);

        // Teleported into a wall, the next move steps out of it.
        f.Box("Wall", new Vector3(21, 2, 8), new Vector3(20, 4, 1)); // faces at z = 7.5 and 8.5
        cc.Transform.Position = new Vector3(21, 0.01f, 7.9f);
        Walk(f, cc, Vector3.Zero, 3);
        // From z = 7.9 the nearer way out is the front face at 7.5, and less the radius that puts
        // the centre at 7.0.
        Assert.InRange(cc.Transform.Position.Z, 6.9f, 7.0f);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.5f, 0f)]    // side by side, axes 0.5 m apart
    [InlineData(0.3f, 0.6f)]  // one standing a little higher: the straight parts still overlap
    [InlineData(0f, 0f)]      // one right inside the other
    public void A_controller_put_inside_another_steps_out_to_touch_it(float apart, float higher)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var other = f.Controller("Guard", new Vector3(0, higher, 0));
        f.Steps(1);
        var cc = f.Controller("Player", new Vector3(apart, 0, 0));
        // The overlap is resolved by the move itself, with no physics step in between. The move is
        // tiny so that it adds nothing to the sideways distance.
        cc.Move(new Vector3(0, -0.01f, 0));
        var a = cc.Transform.Position;
        var b = other.Transform.Position;
        // Measured flat, because the other controller may stand higher. With both on the same axis
        // no direction is preferred, so only the distance is checked.
        float flat = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        // Both radii are 0.5: out to touching, plus the mover's small gap, and not pushed up or down.
        Assert.InRange(flat, 0.999f, 1.03f);
        Assert.InRange(a.Y, -0.01f, 0.02f);
    }

    public enum Filter { None, IgnorePair, IgnoreLayers }

    [Theory]
    [InlineData(Filter.None, false)]
    [InlineData(Filter.IgnorePair, true)]
    [InlineData(Filter.IgnoreLayers, true)]
    public void Ignore_collision_and_the_layer_matrix_apply_to_moves(Filter filter, bool passes)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var wall = f.Box("Wall", new Vector3(0, 2, 3), new Vector3(20, 4, 1), layer: 8);
        var cc = f.Controller("Player", Vector3.Zero, layer: 9);
        if (filter == Filter.IgnorePair) f.Physics.IgnoreCollision(cc, wall);
        if (filter == Filter.IgnoreLayers) f.Physics.IgnoreLayerCollision(9, 8);
        Walk(f, cc, new Vector3(0, 0, 5), 60);
        // The wall fills z from 2.5 to 3.5. A blocked controller stays near 2, and one beyond 4
        // has gone right through.
        Assert.Equal(passes, cc.Transform.Position.Z > 4f);
        // Set as (9, 8) and read as (8, 9): the order of the two layers must not matter.
        Assert.Equal(filter == Filter.IgnoreLayers, f.Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Rides_along_with_a_moving_parent()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var mount = f.World.CreateObject("Mount");
        var cc = f.Controller("Rider", Vector3.Zero);
        cc.Transform.SetParent(mount.Transform);
        Walk(f, cc, Vector3.Zero, 5);
        for (int i = 0; i < 50; i++)
        {
            // Moved before SimpleMove, so the controller has to start from where its parent
            // carried it. Fifty moves of 0.1 make 5 m, all of it from the parent since its own
            // speed is zero.
            mount.Transform.Position += new Vector3(0.1f, 0, 0);
            cc.SimpleMove(Vector3.Zero);
            f.Steps(1);
        }
        Assert.InRange(cc.Transform.Position.X, 4.95f, 5.05f);
        // The collider must have come along too, not just the transform.
        Assert.True(f.Physics.CheckSphere(new Vector3(5, 1, 0), 0.1f));
    }

    [Fact]
    public void Non_finite_moves_are_refused_with_a_log_line()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var cc = f.Controller("Player", Vector3.Zero);
        Walk(f, cc, Vector3.Zero, 3);
        var before = cc.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
        cc.SimpleMove(new Vector3(float.PositiveInfinity, 0, 0));
        Walk(f, cc, Vector3.Zero, 3);
        // Compared exactly: a refused move must leave no trace, and later moves must not pick up
        // the bad value.
        Assert.Equal(before.X, cc.Transform.Position.X);
        // One line for each of the two refused calls; the ordinary zero moves around them add
        // none.
        Assert.Equal(2, f.Log.Lines.Count(l => l.Message.Contains("refused a non-finite")));
    }
}
