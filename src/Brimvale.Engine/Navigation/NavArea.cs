namespace Brimvale.Engine.Navigation;

/// <summary>
/// Marks how the static colliders of this object and everything under it take part in the
/// navigation bake. Without a marker every static, solid collider blocks and its tops of 45° or
/// less are walkable in area 0.
/// </summary>
public sealed class NavArea : Component
{
    /// <summary>False: the tops are not walked on (water, lava, roofs); the colliders still block.</summary>
    public bool walkable = true;

    /// <summary>Area id 0 to 31 of the tops: agents' area masks and the mesh's area costs refer to it.</summary>
    public int area;

    /// <summary>True: the colliders are left out of the bake altogether (doors that open, small clutter).</summary>
    public bool ignore;
}
