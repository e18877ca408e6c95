/*
 * Measures one world frame as long as the fixed time step, in a level crowded with walkers,
 * trigger volumes and loose bodies. Setup places everything from one seeded random sequence and
 * then runs the world for a long warm-up. During each step the walkers steer themselves in
 * FixedUpdate while the volumes count trigger callbacks. The benchmark continues from the state
 * the previous frame left, so the crowd keeps moving between measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Physics;

namespace Brimvale.Bench.Physics;

/// <summary>
/// One fixed-step frame of a 200 × 200 m level: 300 character controllers walking (each turning
/// slowly and bouncing off the level's edge, through walls, steps and trigger volumes), 500 trigger
/// volumes and 50 dynamic bodies. Targets: at most 2 ms and 0 bytes allocated per step once warm.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class PhysicsStepBench
{
    private GameWorld world = null!;
    private float step;

    /// <summary>Walks its controller in slow curves inside the level.</summary>
    private sealed class Walker : Component
    {
        public float heading, turn, speed;
        private CharacterController cc = null!;

        /// <summary>
        /// The controller is looked up once here, so it must be on the object by the time Start
        /// runs; Setup adds it before the Walker.
        /// </summary>
        protected internal override void Start() => cc = GetComponent<CharacterController>()!;

        protected internal override void FixedUpdate()
        {
            var p = Transform.Position;
            // Past 95 m on either axis the heading is reset towards the centre: at (96, 96)
            // Atan2(-96, -96) gives -135 degrees, which is the direction (-0.71, -0.71). This
            // repeats every step until the walker is back inside.
            if (MathF.Abs(p.X) > 95f || MathF.Abs(p.Z) > 95f) heading = MathF.Atan2(-p.Z, -p.X);
            heading += turn;
            cc.SimpleMove(new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * speed);
        }
    }

    /// <summary>Counts what passes through, like a quest or pickup volume.</summary>
    private sealed class Volume : Component
    {
        /// <summary>
        /// An exit takes one off entered, so it holds the number of colliders in the volume now,
        /// while inside is a running total of stay callbacks and never goes down.
        /// </summary>
        public int entered, inside;
        protected internal override void OnTriggerEnter(Collider other) => entered++;
        protected internal override void OnTriggerStay(Collider other) => inside++;
        protected internal override void OnTriggerExit(Collider other) => entered--;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        // Frames are exactly one fixed step long, so the benchmark's frame time stands for one
        // physics step.
        step = world.Time.FixedDeltaTime;
        var rnd = new Random(99);
        var ground = world.CreateObject("Ground");
        // Half the 1 m thickness below zero, which puts the walking surface at y = 0. Walls, steps
        // and volumes are likewise raised by half their height to stand on it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        ground.GetComponent<BoxCollider>()!.Refresh();
        for (int i = 0; i < 60; i++)
        {
            var wall = world.CreateObject("Wall" + i);
            wall.Transform.Position = new Vector3(rnd.NextSingle() * 180f - 90f, 1.5f, rnd.NextSingle() * 180f - 90f);
            wall.Transform.Rotation = Quat.Euler(0, rnd.NextSingle() * 180f, 0);
            var b = wall.AddComponent<BoxCollider>();
            b.size = new Vector3(8f, 3f, 0.5f);
            b.Refresh();
        }
        for (int i = 0; i < 40; i++)
        {
            var s = world.CreateObject("Step" + i);
            s.Transform.Position = new Vector3(rnd.NextSingle() * 180f - 90f, 0.1f, rnd.NextSingle() * 180f - 90f);
            var b = s.AddComponent<BoxCollider>();
            b.size = new Vector3(3f, 0.2f, 3f);
            b.Refresh();
        }
        for (int i = 0; i < 500; i++)
        {
            var v = world.CreateObject("Volume" + i);
            v.Transform.Position = new Vector3(rnd.NextSingle() * 190f - 95f, 1f, rnd.NextSingle() * 190f - 95f);
            var b = v.AddComponent<BoxCollider>();
            b.isTrigger = true;
            b.size = new Vector3(3f, 2f, 3f);
            b.Refresh();
            v.AddComponent<Volume>();
        }
        for (int i = 0; i < 50; i++)
        {
            var body = world.CreateObject("Crate" + i);
            body.Transform.Position = new Vector3(rnd.NextSingle() * 180f - 90f, 1f + rnd.NextSingle() * 4f, rnd.NextSingle() * 180f - 90f);
            // Even numbers become boxes and odd ones spheres, 25 of each.
            if (i % 2 == 0) body.AddComponent<BoxCollider>(); else body.AddComponent<SphereCollider>();
            var rb = body.AddComponent<Rigidbody>();
            rb.mass = 5f;
        }
        for (int i = 0; i < 300; i++)
        {
            var c = world.CreateObject("Walker" + i);
            c.Transform.Position = new Vector3(rnd.NextSingle() * 180f - 90f, 0.05f, rnd.NextSingle() * 180f - 90f);
            var cc = c.AddComponent<CharacterController>();
            // Lifts the controller's shape 1 m above the object's origin, so the origin can sit
            // near the floor, at 0.05.
            cc.center = new Vector3(0, 1, 0);
            cc.Refresh();
            var w = c.AddComponent<Walker>();
            w.heading = rnd.NextSingle() * MathF.Tau;
            // Gives a turn between -0.01 and 0.01 radians per step, so some walkers curve left,
            // others right, and few go straight.
            w.turn = (rnd.NextSingle() - 0.5f) * 0.02f;
            w.speed = 2f + rnd.NextSingle() * 3f;
        }
        // Gives the crates, dropped from 1 to 5 m, time to fall, and gets first-use allocations
        // out of the way before anything is measured.
        for (int i = 0; i < 1500; i++) world.Frame(step);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void FixedStepFrame() => world.Frame(step);

}
