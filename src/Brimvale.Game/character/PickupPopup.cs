using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>The little text that rises where a pickup was taken: a popup template's <see cref="DamagePopupC"/> carries it.</summary>
internal static class PickupPopup
{
    /// <summary>
    /// The top of the pickup's own hierarchy: up through parents that hold nothing else. A pickup
    /// placed inside a level's root stops below it, so taking it never removes the level.
    /// </summary>
    /// <summary>
    /// A pickup's start: its root (<paramref name="master"/> when left empty), its colliders made
    /// triggers, and its end after <paramref name="duration"/> seconds (0 or less: never).
    /// </summary>
    public static void Arm(Component pickup, ref GameObject? master, float duration)
    {
        if (!master.Exists()) master = PickupRoot(pickup.Transform);
        foreach (var c in pickup.GameObject.GetComponents<Brimvale.Engine.Physics.Collider>()) c.isTrigger = true;
        if (duration > 0f) pickup.World.Destroy(master, duration);
    }

    public static GameObject PickupRoot(Transform t)
    {
        while (t.Parent is { } parent && parent.ChildCount == 1) t = parent;
        return t.GameObject;
    }

    public static void Show(GameWorld world, Template popup, Transform at, string text)
    {
        var copy = world.Spawn(popup, at.Position, at.Rotation);
        if (copy?.GetComponent<DamagePopupC>() is { } label) label.damage = text;
    }
}
