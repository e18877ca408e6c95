using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>The little text that rises where a pickup was taken: a popup template's <see cref="DamagePopupC"/> carries it.</summary>
internal static class PickupPopup
{
    /// <summary>
    /// The top of the pickup's own hierarchy: up through parents that hold nothing else. A pickup
    /// placed inside a level's root stops below it, so taking it never removes the level.
    /// </summary>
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
