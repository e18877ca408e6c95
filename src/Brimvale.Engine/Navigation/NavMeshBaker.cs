using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from static geometry:
///  1. boxes and triangles become solid spans in the columns of a grid;
///  2. the top of a span is a walkable cell when its piece is walkable, its slope is within the
///     limit and there is an agent's height of free space above it;
///  3. cells are linked to neighbours whose height differs by no more than a step (or what the
///     slope limit allows over one cell);
///  4. cells closer than the agent radius to an edge (a wall, a prop, a drop) are removed;
///  5. the rest is grouped into rectangles with portals for path planning.
/// </summary>
public static class NavMeshBaker
{
    public static NavMesh? Bake(NavBuildInput input, NavBakeSettings? settings = null, Log? log = null)
    {
        var s = (settings ?? new NavBakeSettings()).Checked();
        if (input.IsEmpty) return null;

        if (!Extent(input, out float minX, out float maxX, out float minZ, out float maxZ)) return null;
        float cs = s.cellSize;
        int width, depth;
        while (true)
        {
            width = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
            depth = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
            if ((long)width * depth <= s.maxCells) break;
            cs *= 1.25f;
        }
        if (cs != s.cellSize)
            log?.Warning($"Navigation: the level is too large for {s.cellSize} m cells; baked with {cs:0.###} m cells");
        float ox = minX - cs, oz = minZ - cs;

        var raster = new SpanRasterizer(cs, ox, oz, width, depth, s.maxSlope);
        foreach (var b in input.Boxes) if (Finite(b)) raster.AddBox(b);
        foreach (var t in input.Triangles) if (Finite(t)) raster.AddTriangle(t);

        var grid = new SurfaceGrid(s, cs, width, depth);
        grid.Build(raster.Spans);
        grid.Link();
        grid.Erode();
        return grid.ToMesh(ox, oz);
    }

    private static bool Extent(NavBuildInput input, out float minX, out float maxX, out float minZ, out float maxZ)
    {
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        foreach (var b in input.Boxes)
        {
            if (!Finite(b)) continue;
            float r = b.HalfExtents.Length();
            minX = MathF.Min(minX, b.Center.X - r); maxX = MathF.Max(maxX, b.Center.X + r);
            minZ = MathF.Min(minZ, b.Center.Z - r); maxZ = MathF.Max(maxZ, b.Center.Z + r);
        }
        foreach (var t in input.Triangles)
        {
            if (!Finite(t)) continue;
            minX = MathF.Min(minX, MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X))); maxX = MathF.Max(maxX, MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)));
            minZ = MathF.Min(minZ, MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z))); maxZ = MathF.Max(maxZ, MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)));
        }
        return minX <= maxX && minZ <= maxZ;
    }

    internal static bool Finite(in NavBox b) => Quat.IsFinite(b.Center) && Quat.IsFinite(b.HalfExtents) && Quat.IsFinite(b.Rotation)
                                               && b.Rotation.LengthSquared() > 1e-12f && b.HalfExtents.X >= 0 && b.HalfExtents.Y >= 0 && b.HalfExtents.Z >= 0;

    internal static bool Finite(in NavTriangle t) => Quat.IsFinite(t.A) && Quat.IsFinite(t.B) && Quat.IsFinite(t.C);
}
