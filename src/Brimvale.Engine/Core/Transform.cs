using System.Numerics;

namespace Brimvale.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, plus the parent and the ordered
/// children. The world pose is cached: a change marks this transform and everything under it
/// stale, and the next read recomputes from the nearest up-to-date parent, so reading a pose that
/// did not change costs the same at any depth.
/// Axes: +X right, +Y up, +Z forward (see <see cref="Quat"/>).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    internal readonly List<Transform> children = new();
    internal long orderStamp; // increases with each join of a child or root list: sibling order
    private int siblingIndex;  // position in the parent's children

    // Cached world pose. Invariant: a stale transform has only stale descendants, so marking can
    // stop at the first stale one and a fresh one has only fresh ancestors.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private bool worldStale = true;
    private bool matrixStale = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Bumped on every change of this transform's own local pose; a cheap change check.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => Parent is null ? 0 : siblingIndex;

    /// <summary>Leaves the parent's child list; later siblings move up one (a container of many spawned things stays cheap).</summary>
    internal void LeaveParentList()
    {
        var list = Parent?.children;
        if (list is null) return;
        int i = siblingIndex;
        if ((uint)i >= (uint)list.Count || list[i] != this) i = list.IndexOf(this);
        if (i < 0) return;
        list.RemoveAt(i);
        for (int k = i; k < list.Count; k++) list[k].siblingIndex = k;
    }

    /// <summary>A pooled copy's transform back to a new one's pose; its children stay, the root leaves its old parent.</summary>
    internal void ClearForReuse()
    {
        if (Parent is not null && Parent.GameObject.pooledIn != GameObject.pooledIn) Parent = null;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        Version++;
        ForceStale();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (Guard(value)) { localPosition = value; Version++; MarkStale(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (Guard(value)) { localRotation = Quaternion.Normalize(value); Version++; MarkStale(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (Guard(value)) { localScale = value; Version++; MarkStale(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (worldStale) Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldStale) Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (worldStale) Refresh();
            return worldScale;
        }
    }

    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (parent.worldStale) parent.Refresh();
            worldScale = parent.worldScale * localScale;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldStale = false;
    }

    private void MarkStale()
    {
        if (worldStale) return;
        worldStale = true;
        matrixStale = true;
        var ch = children;
        for (int i = 0; i < ch.Count; i++) ch[i].MarkStale();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set { var q = Quat.LookRotation(value); if (q.HasValue) Rotation = q.Value; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- conversions ----------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 local)
        => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
        => SafeDivide(Vector3.Transform(world - Position, Quaternion.Inverse(Rotation)), LossyScale);

    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector with scale applied (unlike a direction).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformVector(Vector3 world)
        => SafeDivide(Vector3.Transform(world, Quaternion.Inverse(Rotation)), LossyScale);

    /// <summary>Local-to-world matrix for renderers (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldStale || matrixStale)
            {
                localToWorld = Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
                matrixStale = false;
            }
            return localToWorld;
        }
    }

    // ---- motion ---------------------------------------------------------------------------------

    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points forward at a world position. A zero or straight-up direction leaves the rotation as it is.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var q = Quat.LookRotation(worldPosition - Position, worldUp);
        if (q.HasValue) Rotation = q.Value;
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ------------------------------------------------------------------------------

    /// <summary>
    /// Moves this object under a new parent (null: to the root of its scene). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant");
        if (parent is not null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("objects of two worlds cannot be parented");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorldPose) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldScene = GameObject.Scene;
        LeaveParentList();
        if (Parent is null) oldScene?.RemoveRoot(GameObject);
        Parent = parent;
        ForceStale();
        if (parent is not null)
        {
            orderStamp = GameObject.World.Lifecycle.NextStamp();
            siblingIndex = parent.children.Count;
            parent.children.Add(this);
            GameObject.scene = null;
        }
        else
        {
            (GameObject.survivesLoads ? GameObject.World.Scenes.Survivors : oldScene ?? GameObject.World.Scenes.Active)
                .AddRoot(GameObject);
        }

        if (keepWorldPose)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = SafeDivide(ws, ps);
        }
        Version++;
        GameObject.World.Lifecycle.OnHierarchyChanged(GameObject);
    }

    // After a reparent the invariant may not hold below (the new parent may be stale while this
    // subtree is fresh), so mark the whole subtree without stopping early.
    private void ForceStale()
    {
        worldStale = true;
        matrixStale = true;
        var ch = children;
        for (int i = 0; i < ch.Count; i++) ch[i].ForceStale();
    }

    public void DetachFromParent(bool keepWorldPose = true) => SetParent(null, keepWorldPose);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    private bool Guard(Vector3 v)
    {
        if (Quat.IsFinite(v)) return true;
        GameObject.World.Log.Warning($"Ignored a non-finite value on the transform of '{GameObject.Name}'");
        return false;
    }

    private bool Guard(Quaternion q)
    {
        if (Quat.IsFinite(q) && q.LengthSquared() > 1e-12f) return true;
        GameObject.World.Log.Warning($"Ignored an invalid rotation on the transform of '{GameObject.Name}'");
        return false;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s)
        => new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}

public enum Space
{
    Self,
    World,
}
