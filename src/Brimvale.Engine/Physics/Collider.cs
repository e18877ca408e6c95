using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A piece of collision geometry placed, turned and scaled by its object's transform. Without a
/// <see cref="Rigidbody"/> on the object or a parent it is static geometry that still follows its
/// transform when something moves it; with one it becomes part of that body.
/// Turning <see cref="Component.Enabled"/> off (or deactivating the object) takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps through the trigger hooks instead of blocking.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    // ---- run-time state, owned by PhysicsWorld ----
    internal int id;                       // stable once given: the tie-break of every query
    internal PhysicsWorld? physics;        // set while registered
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal RigidBody? body;              // the Jitter body carrying the shapes
    internal bool ownsBody;                // body is this collider's own static (or controller) body
    internal Rigidbody? attached;
    internal TransformWatch watch;
    internal Vector3 builtScale;
    internal bool settled;                 // has been through one fixed step since it joined
    internal bool moved;                   // static collider moved by its transform since then
    internal bool dirty;                   // shapes must be rebuilt at the next sync
    internal int queryStamp;
    internal bool appliedTrigger;
    // A static collider switched off keeps its Jitter body and shapes out of the world, so switching
    // it on again (a pooled attack object, a door) builds nothing; destroyed, they are let go.
    internal RigidBody? parkedBody;
    internal readonly List<RigidBodyShape> parkedShapes = new(1);
    // The same for a collider on a rigid body: its shapes and where on the body they sat.
    internal readonly List<RigidBodyShape> parkedOnBody = new(1);
    internal ShapeFrame parkedOnBodyFrame, builtFrame;

    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => physics is not null;

    /// <summary>World-space box around the collider's current shape.</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Registered, and neither it nor its object is on the way out.</summary>
    internal bool Live => physics is not null && !destroyRequested && !GameObject.destroyRequested;

    /// <summary>Moves with a body, a controller or its transform: such colliders look for trigger partners each step.</summary>
    internal bool IsMobile => attached is not null || moved || this is CharacterController;

    /// <summary>
    /// Rebuilds the shape now from the current settings and transform. Settings changed without this
    /// take effect at the next physics step; arrays edited in place need it.
    /// </summary>
    public void Refresh()
    {
        if (physics is not null) physics.Rebuild(this);
        else dirty = true;
    }

    /// <summary>
    /// Adds the world-space triangles of this collider (three points each) when it has a triangle
    /// form: boxes and meshes do. For the navigation baker; allocation-free on a reused list.
    /// </summary>
    public virtual bool AppendWorldTriangles(List<Vector3> into) => false;

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => physics?.Unregister(this);

    // A collider destroyed on its own; with its object, PhysicsWorld.ObjectsDestroyed lets the body go.
    protected internal override void OnDestroy()
    {
        if (!GameObject.destroyRequested) World.FindSystem<PhysicsWorld>()?.DropParked(this);
    }

    /// <summary>
    /// The settings back to a new collider's, and a new id (a fresh spawn's place in the query and
    /// contact order); the built and parked shapes stay for the physics world to take up again.
    /// </summary>
    protected void ResetColliderForReuse()
    {
        isTrigger = false;
        center = Vector3.Zero;
        id = 0;
        queryStamp = 0;
    }

    // ---- shape building ----

    /// <summary>False when the settings cannot make a shape (the reason is logged).</summary>
    internal abstract bool BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>The designer settings differ from those the current shape was built with.</summary>
    internal abstract bool SettingsChanged();

    /// <summary>Remembers the settings the shape was just built with.</summary>
    internal abstract void CaptureSettings();

    /// <summary>Colliders that never join a rigid body (meshes, controllers).</summary>
    internal virtual bool StandsAlone => false;

    /// <summary>Where this collider's own body sits: by default its transform's pose.</summary>
    internal virtual void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>
    /// Where a primitive centred at <paramref name="localCenter"/> (collider space) and turned by
    /// <paramref name="localTurn"/> sits on the body. False when it sits at the body's origin unturned
    /// (a plain shape will do); true when it needs an offset wrapper.
    /// </summary>
    internal static bool Place(in ShapeFrame f, Vector3 localCenter, Quaternion localTurn, out JVector translation, out JMatrix turn)
    {
        var t = f.offset + Vector3.Transform(localCenter * f.scale, f.rotation);
        var r = Quaternion.Normalize(f.rotation * localTurn);
        translation = t.ToJ();
        turn = r.ToMatrix();
        return !(t.LengthSquared() < 1e-12f && JitterMath.NearIdentity(r));
    }

    internal static bool Finite(Vector3 v) => Quat.IsFinite(v);
}

/// <summary>Where a collider sits on the body that carries it: its scale and its pose in the body's frame.</summary>
internal readonly struct ShapeFrame(Vector3 scale, Quaternion rotation, Vector3 offset)
{
    public readonly Vector3 scale = scale;
    public readonly Quaternion rotation = rotation;
    public readonly Vector3 offset = offset;
}
