/*
 * Checks which trigger and collision messages reach the two sides of a contact, how many and in
 * what order. Each test builds its own PhysicsFixture, puts a ContactLog on the objects it
 * watches, runs steps and compares the logged strings, which end in the other object's name. A
 * frame of the fixture is one fixed step, so the expected counts follow from the number of steps:
 * a contact gives one Enter, then one Stay for each further step. A log has to be attached before
 * the steps it should record.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Tests.Physics;

public class ContactTests
{
    public enum EnemyKind { Controller, KinematicBody, DynamicBodyOnGround }

    /// <summary>
    /// The three variants share the name "Enemy" and stand around the origin, so one hitbox
    /// position and one set of expected strings serve them all.
    /// </summary>
    private static GameObject Enemy(PhysicsFixture f, EnemyKind kind)
    {
        switch (kind)
        {
            case EnemyKind.Controller:
                return f.Controller("Enemy", new Vector3(0, 0.02f, 0)).GameObject;
            case EnemyKind.KinematicBody:
            {
                var box = f.Box("Enemy", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
                box.GameObject.AddComponent<Rigidbody>().isKinematic = true;
                return box.GameObject;
            }
            default:
            {
                // Starts 1 mm above the ground, so the body begins clear of it and settles during
                // the first steps.
                var box = f.Box("Enemy", new Vector3(0, 1.001f, 0), new Vector3(1, 2, 1));
                box.GameObject.AddComponent<Rigidbody>();
                return box.GameObject;
            }
        }
    }

    [Theory]
    [InlineData(EnemyKind.Controller)]
    [InlineData(EnemyKind.KinematicBody)]
    [InlineData(EnemyKind.DynamicBodyOnGround)]
    public void Hitbox_spawned_inside_an_enemy_enters_once_and_exits_when_destroyed(EnemyKind kind)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var enemyLog = Enemy(f, kind).AddComponent<ContactLog>();
        f.Steps(3);
        // Drops what was logged while the enemy settled, so the log holds only what happens from
        // the hitbox's arrival on.
        enemyLog.Events.Clear();

        // Reaches from z = 0.05 to 0.55 at chest height, so it overlaps the enemy from its first
        // step without having moved into it.
        var hitbox = f.Box("Hitbox", new Vector3(0, 1, 0.3f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var hitLog = hitbox.GameObject.AddComponent<ContactLog>();
        f.Steps(5);

        Assert.Equal(1, hitLog.Count("TriggerEnter Enemy"));
        Assert.Equal(1, enemyLog.Count("TriggerEnter Hitbox"));
        // Five steps make one Enter and four Stays.
        Assert.Equal(4, enemyLog.Count("TriggerStay Hitbox"));

        f.World.Destroy(hitbox.GameObject);
        f.Steps(3);

        Assert.Equal(1, enemyLog.Count("TriggerExit Hitbox"));
        // The destroyed side hears no exit; only the surviving enemy does.
        Assert.Equal(0, hitLog.Count("TriggerExit Enemy"));
        // Still four, so the steps after the destroy brought no further Stay.
        Assert.Equal(4, enemyLog.Count("TriggerStay Hitbox"));
        Assert.DoesNotContain(enemyLog.Events, e => e.StartsWith("Collision") && e.EndsWith("Hitbox"));
    }

    [Fact]
    public void Disabling_either_side_exits_both_and_enabling_enters_again()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var volumeLog = volume.GameObject.AddComponent<ContactLog>();
        var cc = f.Controller("Walker", new Vector3(0, -1, 0));
        var walkerLog = cc.GameObject.AddComponent<ContactLog>();
        f.Steps(2);

        // Only the collider is switched off. Its object stays active, which is why the volume's
        // own log receives the exit as well.
        volume.Enabled = false;
        // Two steps but a single exit expected: the second step must add nothing.
        f.Steps(2);
        Assert.Equal(["TriggerEnter Walker", "TriggerStay Walker", "TriggerExit Walker"], volumeLog.Events);
        Assert.Equal(["TriggerEnter Volume", "TriggerStay Volume", "TriggerExit Volume"], walkerLog.Events);

        volume.Enabled = true;
        f.Steps(1);
        Assert.Equal("TriggerEnter Walker", volumeLog.Events[^1]);

        // Taken after the volume was enabled again, so the count includes the walker's second
        // enter.
        int walkerHeard = walkerLog.Events.Count;
        cc.GameObject.SetActive(false);
        f.Steps(1);
        Assert.Equal("TriggerExit Walker", volumeLog.Events[^1]);
        Assert.Equal(walkerHeard, walkerLog.Events.Count); // an inactive object hears nothing
    }

    [Fact]
    public void Trigger_moved_by_its_transform_alone_finds_static_geometry()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var probe = f.Box("Probe", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var log = probe.GameObject.AddComponent<ContactLog>();
        f.Steps(2);
        // The wall's face is at x = 4.5 and the probe reaches 0.25 ahead of its centre, so the
        // ninth move, to x = 4.5, is the first to overlap. The loop ends at the first event, and
        // 20 moves only bound a failing run.
        for (int i = 0; i < 20 && log.Events.Count == 0; i++)
        {
            probe.Transform.Position += new Vector3(0.5f, 0, 0);
            f.Steps(1);
        }
        Assert.Equal(["TriggerEnter Wall"], log.Events);
    }

    /// <summary>Destroys its own object on the first trigger it meets, like a shot that does not penetrate.</summary>
    private sealed class OneShot : Component
    {
        public readonly List<string> Hits = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Recorded before the destroy request, so a second delivery after the request would
            // show up as a second entry.
            Hits.Add(other.Name);
            Destroy(GameObject);
        }
    }

    [Fact]
    public void No_contact_reaches_an_object_whose_destroy_was_requested()
    {
        using var f = new PhysicsFixture();
        f.Controller("A", new Vector3(-0.3f, 0, 0));
        var b = f.Controller("B", new Vector3(0.3f, 0, 0));
        var bLog = b.GameObject.AddComponent<ContactLog>();
        // Wide enough to overlap both controllers in the same step. The first contact delivered
        // destroys the shot, and the other must then not reach it; the test does not care which
        // one comes first.
        var shot = f.Box("Shot", new Vector3(0, 1, 0), new Vector3(1.5f, 0.5f, 0.5f), trigger: true);
        var one = shot.GameObject.AddComponent<OneShot>();
        f.Steps(3);

        Assert.Single(one.Hits);
        // B still hears of the shot (it is not being destroyed), then of it leaving.
        Assert.Equal(["TriggerEnter Shot", "TriggerExit Shot"], bLog.Events);
    }

    [Fact]
    public void Falling_body_reports_collision_enter_once_then_stays_on_both_sides()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var ball = f.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        // Leaves time for the ball to fall about 1.5 m and come to rest.
        f.Steps(100);

        Assert.Equal(1, ballLog.Count("CollisionEnter Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter Ball"));
        Assert.Equal(0, ballLog.Count("CollisionExit Ground"));
        // The last event is still a Stay, so a body at rest goes on reporting its contact.
        Assert.Equal("CollisionStay Ground", ballLog.Events[^1]);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ballLog.ContactPoint.Y, -0.05f, 0.05f);   // on the ground's top
        Assert.InRange(ballLog.ContactNormal.Y, 0.95f, 1.01f);   // pushing the ball up
        // The two sides get opposite normals for the same contact: up for the ball, down for the
        // ground.
        Assert.InRange(groundLog.ContactNormal.Y, -1.01f, -0.95f);
    }

    public enum Filter { None, IgnorePair, IgnoreLayers }

    [Theory]
    [InlineData(Filter.None, true)]
    [InlineData(Filter.IgnorePair, false)]
    [InlineData(Filter.IgnoreLayers, false)]
    public void Ignored_pairs_and_layers_report_no_trigger(Filter filter, bool expected)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: 3);
        var log = volume.GameObject.AddComponent<ContactLog>();
        var cc = f.Controller("Walker", new Vector3(0, -1, 0), layer: 5);
        // Both filters are set before the first step, so no contact can have begun earlier.
        if (filter == Filter.IgnorePair) f.Physics.IgnoreCollision(volume, cc);
        if (filter == Filter.IgnoreLayers) f.Physics.IgnoreLayerCollision(5, 3);
        f.Steps(2);
        Assert.Equal(expected, log.Events.Contains("TriggerEnter Walker"));
    }

    [Fact]
    public void Nothing_steps_at_time_scale_zero()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = volume.GameObject.AddComponent<ContactLog>();
        var ball = f.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(10, 5, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        f.Controller("Walker", new Vector3(0, -1, 0));
        f.World.Time.TimeScale = 0f;
        f.Steps(10);
        Assert.Empty(log.Events);
        // Compared exactly: with time stopped, gravity must not move the ball at all.
        Assert.Equal(new Vector3(10, 5, 0), ball.Transform.Position);

        f.World.Time.TimeScale = 1f;
        f.Steps(1);
        // Just the Enter and no Stay, so the ten stopped frames did not save up steps to be run
        // later.
        Assert.Equal(["TriggerEnter Walker"], log.Events);
    }
}
