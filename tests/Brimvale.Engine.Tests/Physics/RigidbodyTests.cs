/*
 * Checks how rigid bodies move, stop, take forces and own colliders, and which colliders count as
 * static geometry. Most tests make a sphere with Ball, set its properties, advance the fixture by
 * fixed steps and read back position or velocity. Time is counted in steps of 0.02 s, so 50 steps
 * make one second. Ranges allow for small solver losses, while refused values, frozen positions
 * and contact counts are compared exactly.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Makes a sphere with a body, placing the object before its components are added. Gravity is
    /// left at the body's own setting, so tests that need a floating ball switch it off themselves.
    /// </summary>
    private static Rigidbody Ball(PhysicsFixture f, Vector3 at, float mass = 1f)
    {
        var go = f.World.CreateObject("Ball");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// An expected height of 0.5 is the ball resting on ground whose top is at y = 0; a height of 5
    /// means it never left its start.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, true, 0.5f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, 5f)]
    [InlineData(RigidbodyConstraints.FreezeAll, true, 5f)]
    [InlineData(RigidbodyConstraints.None, false, 5f)]
    public void Falls_and_rests_on_the_ground_unless_held(RigidbodyConstraints constraints, bool gravity, float expectedY)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = Ball(f, new Vector3(0, 5, 0));
        rb.constraints = constraints;
        rb.useGravity = gravity;
        // 150 steps are 3 s. At 9.81 m/s² the 4.5 m drop takes about one second, which leaves time
        // to come to rest before the speed check.
        f.Steps(150);
        Assert.InRange(rb.Transform.Position.Y, expectedY - 0.05f, expectedY + 0.05f);
        Assert.InRange(rb.velocity.Length(), 0f, 0.1f);
    }

    [Fact]
    public void Constraints_written_at_run_time_hold_a_moving_body()
    {
        using var f = new PhysicsFixture();
        var rb = Ball(f, new Vector3(0, 50, 0));
        f.Steps(20);
        rb.constraints = RigidbodyConstraints.FreezeAll;
        // The freeze is written between steps, so one step passes before the held position is
        // recorded. From then on the position must not change at all.
        f.Steps(1);
        var held = rb.Transform.Position;
        f.Steps(20);
        Assert.Equal(held, rb.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // 10 N × 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        var rb = Ball(f, Vector3.Zero, mass);
        rb.useGravity = false;
        f.Steps(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        f.Steps(1);
        Assert.InRange(rb.velocity.X, expected * 0.97f, expected * 1.03f);
        f.Steps(1);
        // In the Force case a second application would raise the speed from 0.1 to 0.2, far above
        // the limit of 0.103. The lower bound is looser than before to allow another step of
        // slight speed loss.
        Assert.InRange(rb.velocity.X, expected * 0.95f, expected * 1.03f); // applied once, not every step
    }

    [Fact]
    public void Non_finite_velocity_and_force_are_refused_and_the_body_carries_on()
    {
        using var f = new PhysicsFixture();
        var rb = Ball(f, Vector3.Zero);
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        // Each of the next three writes carries a value that is not finite. Each must leave the
        // earlier state alone and log one refusal, which gives the count of 3 below.
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        rb.mass = float.NaN;
        f.Steps(5);
        Assert.True(Quat.IsFinite(rb.Transform.Position));
        // The speed of 1 set before the bad writes survives them, apart from a small loss over the
        // steps.
        Assert.InRange(rb.velocity.X, 0.95f, 1.01f);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(3, f.Log.Lines.Count(l => l.Message.Contains("refused")));
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_into_a_trigger()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var rb = Ball(f, Vector3.Zero);
        rb.isKinematic = true;
        // 40 moves of 0.25 carry the ball from x = 0 to x = 10, through the zone at x = 4 to 6.
        // Each target starts from the position reached in the step before. The ball overlaps the
        // zone for about a dozen steps, yet only one enter and one exit may be logged.
        for (int i = 0; i < 40; i++)
        {
            rb.MovePosition(rb.Transform.Position + new Vector3(0.25f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(1, log.Count("TriggerEnter Ball"));
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        Assert.Same(rb, rb.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Child_colliders_join_the_body_and_leave_it_when_it_goes()
    {
        using var f = new PhysicsFixture();
        var car = f.World.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 10, 0);
        var wheel = f.World.CreateObject("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        // The wheel already has its collider when the body is added to the parent. The body must
        // claim it at once, before any step runs.
        var rb = car.AddComponent<Rigidbody>();
        Assert.Same(rb, wheelCollider.AttachedRigidbody);
        f.Steps(10);
        // 10 steps are 0.2 s, enough to fall about 0.2 m, so the car is near 9.8.
        Assert.True(car.Transform.Position.Y < 9.9f);
        // The wheel is 1 unit to the side of the car, and the ray comes down at x = 1. The hit
        // names the child's collider but the parent's body.
        Assert.True(f.Physics.Raycast(new Vector3(1, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wheelCollider, hit.collider);
        Assert.Same(rb, hit.rigidbody);

        // Only the body component is destroyed. After a step the wheel's collider has no body and
        // is listed as static.
        f.World.Destroy(rb);
        f.Steps(1);
        Assert.Null(wheelCollider.AttachedRigidbody);
        Assert.Contains(wheelCollider, f.Physics.StaticColliders);
    }

    [Fact]
    public void Static_geometry_is_listed_for_the_navigation_baker()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        f.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        f.Controller("Player", Vector3.Zero);
        Ball(f, new Vector3(0, 5, 0));
        var rampGo = f.World.CreateObject("Ramp");
        rampGo.Transform.Position = new Vector3(0, 0, 10);
        var ramp = rampGo.AddComponent<MeshCollider>();
        ramp.SetRamp(2f, 4f, 1f);

        // The trigger, the controller and the ball with its body are all left out. The two that
        // remain come in creation order.
        Assert.Equal([ground, ramp], f.Physics.StaticColliders);
        var tris = new List<Vector3>();
        Assert.True(ramp.AppendWorldTriangles(tris));
        // Two triangles of three corners each. The next call appends to the same list, adding the
        // 12 triangles of a box, which are 36 corners.
        Assert.Equal(6, tris.Count);
        // The far upper corner of the ramp: half of width 2 gives x = 1, the height gives y = 1,
        // and z is the object's 10 plus the length of 4.
        Assert.Contains(new Vector3(1, 1, 14), tris);
        Assert.True(ground.AppendWorldTriangles(tris));
        Assert.Equal(6 + 36, tris.Count);
        Assert.Equal(new Vector3(-50, -1, -50), ground.Bounds.Min);
        Assert.Equal(new Vector3(50, 0, 50), ground.Bounds.Max);
    }
}
