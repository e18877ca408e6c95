/*
 * Gives the physics tests a small world without a display, helpers that place boxes and
 * controllers in it, and a component that records contacts. A test creates the fixture, builds its
 * level, adds ContactLog where it wants to listen, and calls Steps to let physics run. Disposing
 * the fixture disposes the world and ends the test's use of everything in it.
 */
using System.Numerics;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Tests.Physics;

/// <summary>A headless world whose frames are exactly one fixed step long, plus level-building helpers.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly GameWorld World = new();
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly PhysicsWorld Physics;

    public PhysicsFixture()
    {
        World.Log.AddSink(Log);
        // The frame length equals the fixed step, so at time scale 1 Steps(n) runs n physics
        // steps, and tests can count events by step.
        Host = new HeadlessHost(World, World.Time.FixedDeltaTime);
        Physics = World.GetSystem<PhysicsWorld>();
    }

    public void Steps(int n = 1) => Host.Run(n);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        // Comes after the size and trigger flag are set, because AddComponent ran before they had
        // their values.
        b.Refresh();
        return b;
    }

    /// <summary>A 100 × 1 × 100 floor whose top is at y = 0.</summary>
    public BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    /// <summary>A controller standing with its feet at <paramref name="feet"/> (centre one unit up).</summary>
    public CharacterController Controller(string name, Vector3 feet, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Lifts the shape by one unit, so the object's position is at the feet and tests can
        // compare its y with the ground directly.
        cc.center = new Vector3(0, 1, 0);
        cc.Refresh();
        return cc;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every contact hook it receives, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Matches the whole string, kind and name together, so "TriggerEnter A" does not count an
    /// object named "AB".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);
    /// <summary>
    /// Filled on CollisionEnter only, so they hold the latest first touch and Stay events do not
    /// change them.
    /// </summary>
    public Vector3 ContactPoint, ContactNormal;

    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter " + c.collider.Name);
        c.GetContact(out ContactPoint, out ContactNormal);
    }

    protected internal override void OnCollisionStay(Collision c) => Events.Add("CollisionStay " + c.collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit " + c.collider.Name);
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => Events.Add("Hit " + hit.collider.Name);
}
