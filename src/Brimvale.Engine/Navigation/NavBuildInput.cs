using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>A solid box in world space for the navigation baker; its top may be walked on.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, bool Walkable = true, int Area = 0);

/// <summary>A world-space triangle for the navigation baker (terrain, ramps, mesh props).</summary>
public readonly record struct NavTriangle(Vector3 A, Vector3 B, Vector3 C, bool Walkable = true, int Area = 0);

/// <summary>
/// The static geometry a navigation mesh is baked from: solid boxes and triangles in world space.
/// Whether a top counts as walkable is decided per piece (a designer's <see cref="NavArea"/>) and by
/// the slope limit; pieces that are not walkable still block.
/// </summary>
public sealed class NavBuildInput
{
    public List<NavBox> Boxes { get; } = new();
    public List<NavTriangle> Triangles { get; } = new();

    public NavBuildInput AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null, bool walkable = true, int area = 0)
    {
        Boxes.Add(new NavBox(center, size / 2f, rotation ?? Quaternion.Identity, walkable, area));
        return this;
    }

    public NavBuildInput AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable = true, int area = 0)
    {
        Triangles.Add(new NavTriangle(a, b, c, walkable, area));
        return this;
    }

    public bool IsEmpty => Boxes.Count == 0 && Triangles.Count == 0;
}
