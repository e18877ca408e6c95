using System.Numerics;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Rebakes the tiles of a mesh that a change of static geometry touches (a door swung open, a
/// bridge lowered), leaving the rest as it was: the touched tiles plus a margin are baked as a
/// small window of the same grid, their cells are spliced into the mesh, the links across the
/// seam are joined again and only the rectangles of those tiles are rebuilt. A change the old grid
/// cannot hold (outside it, or most of the level) gets a full bake instead.
/// </summary>
public static class NavMeshRebake
{
    /// <summary>
    /// A new mesh for <paramref name="input"/> (the whole current geometry) where only the region
    /// between <paramref name="changedMin"/> and <paramref name="changedMax"/> changed since
    /// <paramref name="previous"/> was baked from its geometry.
    /// </summary>
    public static NavMesh? Rebake(NavMesh previous, NavBuildInput input, Vector3 changedMin, Vector3 changedMax, Log? log = null)
    {
        var s = previous.Settings;
        if (!Plan(previous, changedMin, changedMax, out var plan)) return NavMeshBaker.Bake(input, s, log);

        float cs = previous.cs, ox = previous.ox, oz = previous.oz;
        var raster = new SpanRasterizer(cs, ox, oz, plan.Sx0, plan.Sz0, plan.Sw, plan.Sd, s.maxSlope);
        float wx0 = ox + plan.Sx0 * cs, wx1 = ox + (plan.Sx0 + plan.Sw) * cs;
        float wz0 = oz + plan.Sz0 * cs, wz1 = oz + (plan.Sz0 + plan.Sd) * cs;
        foreach (var b in input.Boxes)
        {
            if (!NavMeshBaker.Finite(b)) continue;
            float r = b.HalfExtents.Length();
            if (b.Center.X + r < wx0 || b.Center.X - r > wx1 || b.Center.Z + r < wz0 || b.Center.Z - r > wz1) continue;
            raster.AddBox(b);
        }
        foreach (var t in input.Triangles)
        {
            if (!NavMeshBaker.Finite(t)) continue;
            if (MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)) < wx0 || MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)) > wx1
                || MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)) < wz0 || MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)) > wz1) continue;
            raster.AddTriangle(t);
        }
        var window = new SurfaceGrid(s, cs, plan.Sw, plan.Sd);
        window.Build(raster.Spans);
        window.Link();
        window.Erode();
        return Splice(previous, window, plan);
    }

    private struct RebakePlan
    {
        public int Tx0, Tx1, Tz0, Tz1;   // tiles rebuilt (inclusive)
        public int Rx0, Rx1, Rz0, Rz1;   // their cells (end exclusive)
        public int Sx0, Sz0, Sw, Sd;     // the window baked: the cells plus a margin
    }

    /// <summary>The number of tiles a change touches (for the log line).</summary>
    internal static int TileCount(NavMesh previous, Vector3 changedMin, Vector3 changedMax)
        => Plan(previous, changedMin, changedMax, out var p) ? (p.Tx1 - p.Tx0 + 1) * (p.Tz1 - p.Tz0 + 1) : -1;

    private static bool Plan(NavMesh m, Vector3 min, Vector3 max, out RebakePlan plan)
    {
        plan = default;
        if (!Quat.IsFinite(min) || !Quat.IsFinite(max)) return false;
        var s = m.Settings;
        float cs = m.cs;
        // Cells that can differ: the change itself, one cell for the corner probes and links, and the carving radius.
        float reach = s.agentRadius + 2f * cs;
        int cx0 = m.CellX(min.X - reach), cx1 = m.CellX(max.X + reach);
        int cz0 = m.CellZ(min.Z - reach), cz1 = m.CellZ(max.Z + reach);
        // Geometry beyond the grid needs a bigger grid.
        if (m.CellX(min.X) < 0 || m.CellZ(min.Z) < 0 || m.CellX(max.X) >= m.width || m.CellZ(max.Z) >= m.depth) return false;
        cx0 = Math.Max(0, cx0); cz0 = Math.Max(0, cz0);
        cx1 = Math.Min(m.width - 1, cx1); cz1 = Math.Min(m.depth - 1, cz1);
        const int T = NavRegions.TileSize;
        plan.Tx0 = cx0 / T; plan.Tx1 = cx1 / T; plan.Tz0 = cz0 / T; plan.Tz1 = cz1 / T;
        plan.Rx0 = plan.Tx0 * T; plan.Rx1 = Math.Min(m.width, (plan.Tx1 + 1) * T);
        plan.Rz0 = plan.Tz0 * T; plan.Rz1 = Math.Min(m.depth, (plan.Tz1 + 1) * T);
        long cells = (long)(plan.Rx1 - plan.Rx0) * (plan.Rz1 - plan.Rz0);
        if (cells * 3 > (long)m.width * m.depth) return false; // most of the level: a full bake is as cheap
        // The window reaches past the tiles far enough that carving near their border sees the true edges.
        int margin = (int)MathF.Ceiling(s.agentRadius / cs) + 3;
        plan.Sx0 = Math.Max(0, plan.Rx0 - margin);
        plan.Sz0 = Math.Max(0, plan.Rz0 - margin);
        plan.Sw = Math.Min(m.width, plan.Rx1 + margin) - plan.Sx0;
        plan.Sd = Math.Min(m.depth, plan.Rz1 + margin) - plan.Sz0;
        return true;
    }

    private static NavMesh Splice(NavMesh old, SurfaceGrid window, in RebakePlan p)
    {
        int W = old.width, D = old.depth, columns = W * D;
        var oStart = old.colStart;
        int oldCount = old.NodeCount;
        var wStart = window.ColStart;
        var wHeight = window.Height;
        var wArea = window.Area;

        int removed = 0, added = 0;
        for (int cz = p.Rz0; cz < p.Rz1; cz++)
        {
            removed += oStart[cz * W + p.Rx1] - oStart[cz * W + p.Rx0];
            int lc0 = (cz - p.Sz0) * p.Sw + (p.Rx0 - p.Sx0);
            added += wStart[lc0 + (p.Rx1 - p.Rx0)] - wStart[lc0];
        }
        int count = oldCount - removed + added;
        var start = new int[columns + 1];
        var col = new int[count];
        var height = new float[count];
        var area = new byte[count];
        var remap = new int[oldCount];
        Array.Fill(remap, -1);

        int k = 0;
        void CopyOld(int c0, int c1)
        {
            int a = oStart[c0], b = oStart[c1];
            Array.Copy(old.col, a, col, k, b - a);
            Array.Copy(old.height, a, height, k, b - a);
            Array.Copy(old.area, a, area, k, b - a);
            int shift = k - a;
            for (int c = c0; c < c1; c++) start[c] = oStart[c] + shift;
            for (int o = a; o < b; o++) remap[o] = o + shift;
            k += b - a;
        }

        CopyOld(0, p.Rz0 * W);
        for (int cz = p.Rz0; cz < p.Rz1; cz++)
        {
            int row = cz * W;
            CopyOld(row, row + p.Rx0);
            for (int cx = p.Rx0; cx < p.Rx1; cx++)
            {
                int c = row + cx;
                start[c] = k;
                int lc = (cz - p.Sz0) * p.Sw + (cx - p.Sx0);
                for (int j = wStart[lc]; j < wStart[lc + 1]; j++)
                {
                    col[k] = c;
                    height[k] = wHeight[j];
                    area[k] = wArea[j];
                    k++;
                }
            }
            CopyOld(row + p.Rx1, row + W);
        }
        CopyOld(p.Rz1 * W, columns);
        start[columns] = k;

        // Links of kept cells carry over (those into the rebuilt tiles are cut); then the rebuilt
        // cells and the ring around them are joined again.
        var link = new int[count * 4];
        Array.Fill(link, -1);
        var oLink = old.link;
        for (int o = 0; o < oldCount; o++)
        {
            int n = remap[o];
            if (n < 0) continue;
            for (int d = 0; d < 4; d++)
            {
                int t = oLink[o * 4 + d];
                link[n * 4 + d] = t < 0 ? -1 : remap[t];
            }
        }
        float climb = MathF.Max(old.Settings.stepHeight, old.cs * MathF.Tan(old.Settings.maxSlope * Quat.Deg2Rad)) + 0.01f;
        int zFrom = Math.Max(0, p.Rz0 - 1), xFrom = Math.Max(0, p.Rx0 - 1);
        for (int cz = zFrom; cz < p.Rz1; cz++)
            for (int cx = xFrom; cx < p.Rx1; cx++)
            {
                bool insideX = cx >= p.Rx0, insideZ = cz >= p.Rz0;
                if (!insideX && !insideZ) continue;
                int c = cz * W + cx;
                for (int n = start[c]; n < start[c + 1]; n++)
                {
                    if (insideZ && cx + 1 < W) Join(start, height, link, n, c + 1, NavMesh.PlusX, climb);
                    if (insideX && cz + 1 < D) Join(start, height, link, n, c + W, NavMesh.PlusZ, climb);
                }
            }

        var tiles = p;
        return new NavMesh(old.Settings, old.cs, old.ox, old.oz, W, D, start, col, height, area, link,
            mesh => new NavRegions(mesh, old.regions, remap, tiles.Tx0, tiles.Tx1, tiles.Tz0, tiles.Tz1));
    }

    /// <summary>As the full bake links: to the free cell of the neighbouring column nearest in height within a climb.</summary>
    private static void Join(int[] start, float[] height, int[] link, int n, int otherCol, int dir, float climb)
    {
        if (link[n * 4 + dir] >= 0) return;
        int best = -1;
        float bestDy = climb;
        for (int m = start[otherCol]; m < start[otherCol + 1]; m++)
        {
            float dy = MathF.Abs(height[m] - height[n]);
            if (dy <= bestDy && link[m * 4 + (dir ^ 1)] < 0) { bestDy = dy; best = m; }
        }
        if (best < 0) return;
        link[n * 4 + dir] = best;
        link[best * 4 + (dir ^ 1)] = n;
    }
}
