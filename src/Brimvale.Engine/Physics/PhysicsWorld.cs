using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The world's physics: colliders, rigid bodies and character controllers on a Jitter2 world,
/// stepped once per fixed step (none run at time scale 0). Each step:
///  1. settings, transforms and velocities written since the last step are read in (a transform
///     moved by code moves its collider; a moved body is teleported);
///  2. Jitter2 simulates the dynamic bodies;
///  3. dynamic bodies write their pose back to their transforms;
///  4. touching pairs are found (collisions from Jitter2's contacts, trigger overlaps by testing
///     every moving collider against the tree) and the contact hooks run in pair order.
/// Reach it with <c>world.GetSystem&lt;PhysicsWorld&gt;()</c>; queries live in PhysicsWorld.Queries.cs.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>Acceleration of every body that uses gravity, and of <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    internal readonly Jitter2.World jitter = new();
    private readonly List<Collider> colliders = new();   // sorted by id
    private readonly List<Collider> mobile = new();      // sorted by id
    private bool mobileDirty;
    private readonly List<Rigidbody> bodies = new();
    internal readonly Dictionary<ulong, ShapeEntry> byShape = new();
    private readonly List<RigidBodyShape> scratchShapes = new();
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly List<Collider> colliderScratch = new(8); // a body's colliders while it joins or leaves
    private readonly ContactTracker contacts;
    private readonly CharacterMover mover;
    private int nextId;
    private int stepIndex;
    private Vector3 appliedGravity = new(float.NaN);

    public PhysicsWorld()
    {
        contacts = new ContactTracker(this);
        mover = new CharacterMover(this);
    }

    internal DynamicTree Tree => jitter.DynamicTree;
    internal int StepIndex => stepIndex;

    protected internal override void Initialize()
    {
        jitter.BroadPhaseFilter = new PairFilter(this);
        jitter.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
    }

    protected internal override void FixedStep() => Step(World.Time.FixedDeltaTime);

    protected internal override void ObjectsDestroyed(IReadOnlyList<GameObject> objects)
    {
        // Colliders leave at OnDisable; this catches any that were never disabled on the way out.
        // Index loops: a foreach over the interface boxes an enumerator on every destroy.
        for (int k = 0; k < objects.Count; k++)
        {
            var go = objects[k];
            for (int i = 0; i < go.components.Count; i++)
            {
                switch (go.components[i])
                {
                    case Collider c:
                        Unregister(c);
                        // A pooled copy on its way back keeps its bodies for its next use.
                        if (go.pooledIn is not { Retiring: true }) DropParked(c);
                        break;
                    case Rigidbody rb:
                        Unregister(rb);
                        if (go.pooledIn is not { Retiring: true }) DropParked(rb);
                        break;
                }
            }
        }
    }

    protected internal override void Shutdown() => jitter.Dispose();

    /// <summary>Every collider in the world, in id order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Static, solid geometry for the navigation baker: enabled non-trigger colliders that belong to
    /// no rigid body and are not controllers. Each gives its world <see cref="Collider.Bounds"/> and,
    /// for boxes and meshes, <see cref="Collider.AppendWorldTriangles"/>.
    /// </summary>
    public IEnumerable<Collider> StaticColliders
    {
        get
        {
            foreach (var c in colliders)
                if (c.Live && !c.isTrigger && c.attached is null && c is not CharacterController) yield return c;
        }
    }

    // ---- the step ---------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        stepIndex++;
        SyncAll();
        if (gravity != appliedGravity)
        {
            if (Quat.IsFinite(gravity)) { jitter.Gravity = gravity.ToJ(); appliedGravity = gravity; }
            else { World.Log.Warning($"Physics gravity {gravity} refused; keeping {appliedGravity}"); gravity = appliedGravity; }
        }
        if (dt > 0f && float.IsFinite(dt))
        {
            // Jitter2 wants steps of at most 1/60 s; longer fixed steps are cut into substeps.
            int sub = Math.Clamp((int)MathF.Ceiling(dt * 60f - 1e-3f), 1, 8);
            if (jitter.SubstepCount != sub) jitter.SubstepCount = sub;
            jitter.Step(dt, false);
        }
        for (int i = 0; i < bodies.Count; i++) SyncOut(bodies[i]);
        DetectCollisions();
        DetectTriggers();
        contacts.Deliver(stepIndex);
    }

    /// <summary>Reads in every change made since the last step (the step does this itself first).</summary>
    public void SyncTransforms() => SyncAll();

    private void SyncAll()
    {
        for (int i = 0; i < bodies.Count; i++) SyncIn(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        if (mobileDirty)
        {
            mobile.Clear();
            foreach (var c in colliders) if (c.IsMobile) mobile.Add(c);
            mobileDirty = false;
        }
    }

    private void SyncCollider(Collider c)
    {
        var stop = c.attached?.Transform;
        bool poseChanged = c.watch.Changed(c.Transform, stop);
        if (c.isTrigger != c.appliedTrigger)
        {
            c.appliedTrigger = c.isTrigger;
            c.body?.ClearContactCache();
        }
        if (c.dirty || c.SettingsChanged() || (poseChanged && c.attached is not null))
        {
            c.dirty = false;
            Detach(c);
            Attach(c);
        }
        else if (poseChanged)
        {
            if (c.Transform.LossyScale != c.builtScale)
            {
                Detach(c);
                Attach(c);
            }
            else
            {
                c.OwnBodyPose(out var p, out var r);
                var body = c.body!;
                body.Position = p.ToJ();
                body.Orientation = r.ToJ();
                c.watch.Capture(c.Transform, null);
            }
        }
        if (poseChanged && c is CharacterController moved) moved.teleported = true;
        if (poseChanged && c.settled && !c.moved && c.attached is null && c is not CharacterController)
        {
            c.moved = true;
            mobileDirty = true;
        }
        c.settled = true;
    }

    private void SyncIn(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic != rb.appliedKinematic)
        {
            rb.appliedKinematic = rb.isKinematic;
            b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        }
        if (rb.useGravity != rb.appliedGravity)
        {
            rb.appliedGravity = rb.useGravity;
            b.AffectedByGravity = rb.useGravity;
        }
        if (rb.constraints != rb.appliedConstraints)
        {
            rb.appliedConstraints = rb.constraints;
            b.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        }
        if (rb.mass != rb.appliedMass)
        {
            if (float.IsFinite(rb.mass) && rb.mass > 0f) ApplyMass(rb);
            else
            {
                World.Log.Warning($"{rb}: mass {rb.mass} refused; it must be a finite value above 0");
                rb.mass = rb.appliedMass;
            }
        }
        if (rb.watch.Changed(rb.Transform, null))
        {
            var t = rb.Transform;
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            var scale = t.LossyScale;
            if (scale != rb.builtScale)
            {
                rb.builtScale = scale;
                foreach (var c in rb.colliders) c.dirty = true;
            }
            rb.watch.Capture(t, null);
        }
        if (rb.isKinematic)
        {
            rb.pendingVelocityChange = Vector3.Zero;
            return;
        }
        if (rb.velocity != rb.syncedVelocity)
        {
            if (Quat.IsFinite(rb.velocity)) b.Velocity = rb.velocity.ToJ();
            else { World.Log.Warning($"{rb}: velocity {rb.velocity} refused"); rb.velocity = rb.syncedVelocity; }
        }
        if (rb.angularVelocity != rb.syncedAngular)
        {
            if (Quat.IsFinite(rb.angularVelocity)) b.AngularVelocity = rb.angularVelocity.ToJ();
            else { World.Log.Warning($"{rb}: angular velocity {rb.angularVelocity} refused"); rb.angularVelocity = rb.syncedAngular; }
        }
        if (rb.pendingVelocityChange != Vector3.Zero)
        {
            b.Velocity = b.Velocity + rb.pendingVelocityChange.ToJ();
            rb.pendingVelocityChange = Vector3.Zero;
            b.SetActivationState(true);
        }
    }

    private void SyncOut(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic) return;
        var t = rb.Transform;
        var p = b.Position.ToV();
        var q = b.Orientation.ToQ();
        if (!Quat.IsFinite(p) || !Quat.IsFinite(q))
        {
            World.Log.Warning($"{rb}: the simulation produced a non-finite pose; the body is put back at its transform");
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else if (b.IsActive)
        {
            t.SetPositionAndRotation(p, q);
        }
        rb.velocity = rb.syncedVelocity = b.Velocity.ToV();
        rb.angularVelocity = rb.syncedAngular = b.AngularVelocity.ToV();
        rb.watch.Capture(t, null);
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.physics is not null) return;
        EnsureId(c);
        c.physics = this;
        c.settled = false;
        c.moved = false;
        c.dirty = false;
        InsertById(colliders, c);
        Attach(c);
        mobileDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.physics != this) return;
        contacts.RemoveAll(c);
        if (CanPark(c)) Park(c);
        else Detach(c, keepShapes: c.attached is not null);
        int i = IndexById(colliders, c);
        if (i >= 0) colliders.RemoveAt(i);
        c.physics = null;
        c.watch.Reset();
        mobileDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.physics is not null) return;
        rb.physics = this;
        var t = rb.Transform;
        // Only a kinematic body takes its parked one back: a dynamic body's sleep and solver state
        // would carry over, so it gets a new one, as a fresh copy does.
        var parked = rb.isKinematic ? TakeParked(rb) : null;
        if (parked is null) DropParked(rb);
        var b = parked ?? jitter.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        b.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        rb.body = b;
        rb.appliedKinematic = rb.isKinematic;
        rb.appliedGravity = rb.useGravity;
        rb.appliedConstraints = rb.constraints;
        if (!(float.IsFinite(rb.mass) && rb.mass > 0f))
        {
            World.Log.Warning($"{rb}: mass {rb.mass} refused; using 1");
            rb.mass = 1f;
        }
        ApplyMass(rb);
        if (!rb.isKinematic && Quat.IsFinite(rb.velocity) && Quat.IsFinite(rb.angularVelocity))
        {
            b.Velocity = rb.velocity.ToJ();
            b.AngularVelocity = rb.angularVelocity.ToJ();
        }
        rb.syncedVelocity = rb.velocity;
        rb.syncedAngular = rb.angularVelocity;
        rb.builtScale = t.LossyScale;
        rb.watch.Capture(t, null);
        bodies.Add(rb);
        // Colliders that joined before their body move onto it.
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(true, colliderScratch);
        foreach (var c in colliderScratch)
            if (c.physics == this && !c.StandsAlone && FindBody(c) == rb)
            {
                // The own body it held until now waits for the next time it joins before its body.
                if (CanPark(c)) Park(c);
                else Detach(c);
                Attach(c);
            }
        colliderScratch.Clear();
        if (parked is not null) b.SetActivationState(true); // awake, as a new body is
        mobileDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.physics != this) return;
        rb.physics = null;
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.colliders);
        foreach (var c in colliderScratch)
        {
            Detach(c);
            Attach(c);
        }
        colliderScratch.Clear();
        if (rb.body is { } b)
        {
            // A kinematic body waits at rest with no shapes (nothing can touch it; it falls asleep on
            // its own) for the next time it joins; it is let go when it is destroyed.
            DropParked(rb);
            if (b.IsValid && b.Shapes.Count == 0 && b.MotionType == MotionType.Kinematic)
            {
                b.ClearContactCache();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.parkedBody = b;
            }
            else jitter.Remove(b);
        }
        rb.body = null;
        rb.colliders.Clear();
        bodies.Remove(rb);
        rb.watch.Reset();
        mobileDirty = true;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Rigidbody rb && rb.physics is not null && !rb.destroyRequested) return rb;
        }
        return null;
    }

    /// <summary>A static collider on its own body: body and shapes can wait out of the world, whole.</summary>
    private static bool CanPark(Collider c)
        => c.ownsBody && c is not CharacterController && c.body is { IsValid: true, MotionType: MotionType.Static };

    /// <summary>
    /// Takes a static collider out of the world but keeps its body (and its shapes, off the body and
    /// out of the tree) for the next time it joins: nothing of it can be found, touched or queried.
    /// </summary>
    private void Park(Collider c)
    {
        if (c.parkedBody is { } older && older.IsValid) jitter.Remove(older);
        c.parkedShapes.Clear();
        var b = c.body!;
        b.ClearContactCache();
        foreach (var s in c.shapes)
        {
            byShape.Remove(s.ShapeId);
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.parkedShapes.Add(s);
        }
        c.shapes.Clear();
        c.parkedBody = b;
        c.body = null;
        c.attached = null;
        c.ownsBody = false;
    }

    /// <summary>Lets a parked body go for good (its collider is destroyed).</summary>
    internal void DropParked(Collider c)
    {
        if (c.parkedBody is { } b && b.IsValid) jitter.Remove(b);
        c.parkedBody = null;
        c.parkedShapes.Clear();
        c.parkedOnBody.Clear();
    }

    /// <summary>Lets a rigid body's parked Jitter body go for good.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.parkedBody is { } b && b.IsValid) jitter.Remove(b);
        rb.parkedBody = null;
    }

    /// <summary>The rigid body's parked Jitter body, awake as a new one is; null when there is none.</summary>
    private static RigidBody? TakeParked(Rigidbody rb)
    {
        var b = rb.parkedBody;
        rb.parkedBody = null;
        if (b is null || !b.IsValid) return null;
        b.ClearContactCache();
        return b;
    }

    private void Attach(Collider c)
    {
        var rb = c.StandsAlone ? null : FindBody(c);
        c.attached = rb;
        bool reusedShapes = false;
        ShapeFrame frame;
        if (rb is not null)
        {
            c.body = rb.body;
            c.ownsBody = false;
            rb.colliders.Add(c);
            var bt = rb.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            frame = new ShapeFrame(c.Transform.LossyScale, Quaternion.Normalize(inv * c.Transform.Rotation),
                Vector3.Transform(c.Transform.Position - bt.Position, inv));
            // Shapes it had on a body, at the same place on it, fit as they are.
            var was = c.parkedOnBodyFrame;
            reusedShapes = c.parkedOnBody.Count > 0 && !c.SettingsChanged()
                           && frame.scale == was.scale && frame.rotation == was.rotation && frame.offset == was.offset;
        }
        else
        {
            c.OwnBodyPose(out var p, out var r);
            var b = c is CharacterController ? null : TakeParked(c);
            if (b is null)
            {
                b = jitter.CreateRigidBody();
                b.Tag = c;
                b.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            }
            b.Position = p.ToJ();
            b.Orientation = r.ToJ();
            c.body = b;
            c.ownsBody = true;
            frame = new ShapeFrame(c.Transform.LossyScale, Quaternion.Identity, Vector3.Zero);
            // Shapes built for the same settings and scale on this kind of body fit as they are.
            reusedShapes = c.parkedShapes.Count > 0 && !c.SettingsChanged() && frame.scale == c.builtScale;
        }
        scratchShapes.Clear();
        var parked = rb is null ? c.parkedShapes : c.parkedOnBody;
        if (reusedShapes) scratchShapes.AddRange(parked);
        parked.Clear();
        if (reusedShapes || c.BuildShapes(frame, scratchShapes))
        {
            foreach (var s in scratchShapes)
            {
                c.body!.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                byShape[s.ShapeId] = new ShapeEntry(c, s);
            }
        }
        scratchShapes.Clear();
        c.builtScale = frame.scale;
        c.builtFrame = frame;
        c.CaptureSettings();
        c.appliedTrigger = c.isTrigger;
        c.watch.Capture(c.Transform, rb?.Transform);
        if (rb is not null) ApplyMass(rb);
    }

    /// <summary>The collider's parked body, emptied of contacts and motion, or null.</summary>
    private static RigidBody? TakeParked(Collider c)
    {
        var b = c.parkedBody;
        c.parkedBody = null;
        if (b is null || !b.IsValid) return null;
        b.Tag = c;
        b.MotionType = MotionType.Static; // a static body has no speed to forget
        b.ClearContactCache();
        return b;
    }

    /// <summary>
    /// Takes the collider off its body. With <paramref name="keepShapes"/> the shapes of a collider on
    /// a rigid body are kept (off the body, out of the tree) with where they sat, for the next time it
    /// joins that kind of body at the same place.
    /// </summary>
    private void Detach(Collider c, bool keepShapes = false)
    {
        var b = c.body;
        keepShapes &= !c.ownsBody && c.attached is not null;
        if (keepShapes) c.parkedOnBody.Clear();
        foreach (var s in c.shapes)
        {
            byShape.Remove(s.ShapeId);
            if (!c.ownsBody && b is not null && b.IsValid) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (keepShapes) c.parkedOnBody.Add(s);
        }
        if (keepShapes) c.parkedOnBodyFrame = c.builtFrame;
        c.shapes.Clear();
        if (c.ownsBody && b is not null) jitter.Remove(b);
        else if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            if (rb.physics is not null) ApplyMass(rb);
        }
        c.body = null;
        c.attached = null;
        c.ownsBody = false;
    }

    private void ApplyMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.appliedMass = rb.mass;
        try
        {
            b.SetMassInertia(rb.mass);
        }
        catch (ArgumentException)
        {
            var inertia = JSymmetricMatrix.Identity;
            b.SetMassInertia(in inertia, rb.mass);
        }
    }

    internal void Rebuild(Collider c)
    {
        c.dirty = false;
        Detach(c);
        Attach(c);
    }

    internal void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = ++nextId;
    }

    private static int IndexById(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int d = list[mid].id - c.id;
            if (d == 0) return list[mid] == c ? mid : -1;
            if (d < 0) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].id < c.id) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    // ---- contact detection ------------------------------------------------------------------------

    private void DetectCollisions()
    {
        var data = jitter.RawData;
        var span = data.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & Jitter2.Dynamics.ContactData.MaskContactAll) == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var ea) || !byShape.TryGetValue(cd.Key.Key2, out var eb)) continue;
            var a = ea.collider;
            var b = eb.collider;
            if (!a.Live || !b.Live || a.isTrigger || b.isTrigger || !PairAllowed(a, b)) continue;
            contacts.Touch(a, b, false, ea.shape, eb.shape);
        }
    }

    private void DetectTriggers()
    {
        for (int m = 0; m < mobile.Count; m++)
        {
            var c = mobile[m];
            if (!c.Live || c.shapes.Count == 0) continue;
            for (int si = 0; si < c.shapes.Count; si++)
            {
                var own = c.shapes[si];
                var box = own.WorldBoundingBox;
                candidates.Clear();
                var sink = new ProxySink(candidates);
                Tree.Query(ref sink, in box);
                SortByCollider(candidates);
                for (int k = 0; k < candidates.Count; k++)
                {
                    var o = ShapeOwner.Of(candidates[k]);
                    if (o is null || o == c || (!c.isTrigger && !o.isTrigger)) continue;
                    if (o.IsMobile && o.id < c.id) continue; // that one tests the pair itself
                    if (!o.Live || (c.attached is not null && c.attached == o.attached)) continue;
                    if (!PairAllowed(c, o) || contacts.SeenThisStep(c, o)) continue;
                    var other = (RigidBodyShape)candidates[k];
                    if (Overlaps(own, other)) contacts.Touch(c, o, true, own, other);
                }
            }
        }
        candidates.Clear(); // the last shapes found would keep their objects alive after they are gone
    }

    /// <summary>
    /// The tree hands out overlaps in the order of its own nodes, which depends on how and when
    /// shapes joined it (a new body's or a switched-on one's); new touches are delivered in the order
    /// found, so they are put in collider order first and a run plays the same either way. A stable
    /// insertion sort: the list is short and the shapes of one collider keep their order.
    /// </summary>
    private static void SortByCollider(List<IDynamicTreeProxy> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int key = ShapeOwner.Of(x)?.id ?? 0;
            int j = i - 1;
            while (j >= 0 && (ShapeOwner.Of(list[j])?.id ?? 0) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }
}

internal readonly struct ShapeEntry(Collider collider, RigidBodyShape shape)
{
    public readonly Collider collider = collider;
    public readonly RigidBodyShape shape = shape;
}

/// <summary>Collects tree candidates into a reused list without boxing.</summary>
internal struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}

public sealed partial class PhysicsWorld
{
    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion) => mover.Move(cc, motion);
}
