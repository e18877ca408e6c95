using System.Numerics;

namespace Brimvale.Engine.Navigation;

public sealed partial class NavMesh
{
    private readonly PathSearch search;
    private readonly List<int> corridor = new();
    private readonly List<Vector2> left = new(), right = new();
    private readonly List<int> sideRect = new();

    /// <summary>
    /// Plans a path over the mesh: A* over its rectangles, then pulled tight through their portals.
    /// Complete when it reaches <paramref name="to"/>; Partial, ending at the nearest reachable point,
    /// when it cannot; Invalid (and false) when <paramref name="from"/> is not on the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, int areaMask = AllAreas)
    {
        path.ClearCorners();
        if (!Quat.IsFinite(from) || !Quat.IsFinite(to)) return false;
        int s = Locate(from);
        Vector3 start = s >= 0 ? PointIn(s, from.X, from.Z) : default;
        if (s < 0) s = Nearest(from, Settings.agentHeight, AllAreas, out start, out _);
        if (s < 0) return false;
        int sr = regions.rectOf[s];

        int gnode = Locate(to);
        if (gnode >= 0 && areaMask != AllAreas && (areaMask & (1 << area[gnode])) == 0) gnode = -1;
        Vector3 goal = gnode >= 0 ? PointIn(gnode, to.X, to.Z) : default;
        if (gnode < 0) gnode = Nearest(to, MathF.Max(Settings.agentHeight, 4f * cs), areaMask, out goal, out _);
        int gr;
        bool reachable = gnode >= 0 && regions.island[regions.rectOf[gnode]] == regions.island[sr];
        if (reachable) gr = regions.rectOf[gnode];
        else gr = NearestRectOnIsland(regions.island[sr], to);

        var to2 = new Vector2(to.X, to.Z);
        bool found = search.Search(sr, new Vector2(start.X, start.Z), ref gr, reachable ? new Vector2(goal.X, goal.Z) : to2, areaMask, corridor);
        if (!found || !reachable) goal = ClosestInRect(gr, to);

        Funnel(start, goal, sr);
        bool near = Vector2.Distance(new Vector2(goal.X, goal.Z), to2) <= Settings.agentRadius + cs && MathF.Abs(goal.Y - to.Y) <= Settings.agentHeight;
        path.Status = found && reachable && near ? PathStatus.Complete : PathStatus.Partial;
        foreach (var c in cornersScratch) path.corners.Add(c);
        return true;
    }

    private int NearestRectOnIsland(int isle, Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int r = 0; r < regions.Count; r++)
        {
            if (regions.island[r] != isle) continue;
            float x0 = ox + regions.rx[r] * cs, z0 = oz + regions.rz[r] * cs;
            float dx = p.X - Calc.Clamp(p.X, x0, x0 + regions.rw[r] * cs), dz = p.Z - Calc.Clamp(p.Z, z0, z0 + regions.rd[r] * cs);
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    /// <summary>The point of a rectangle nearest to <paramref name="p"/> across the ground, on its surface.</summary>
    private Vector3 ClosestInRect(int r, Vector3 p)
    {
        float x0 = ox + regions.rx[r] * cs, z0 = oz + regions.rz[r] * cs;
        float x = Calc.Clamp(p.X, x0 + 0.01f * cs, x0 + (regions.rw[r] - 0.01f) * cs);
        float z = Calc.Clamp(p.Z, z0 + 0.01f * cs, z0 + (regions.rd[r] - 0.01f) * cs);
        return new Vector3(x, HeightInRect(r, x, z), z);
    }

    /// <summary>Surface height at (x, z) read from the cell of rectangle r nearest to it.</summary>
    internal float HeightInRect(int r, float x, float z)
    {
        int cx = Calc.Clamp(CellX(x), regions.rx[r], regions.rx[r] + regions.rw[r] - 1);
        int cz = Calc.Clamp(CellZ(z), regions.rz[r], regions.rz[r] + regions.rd[r] - 1);
        int c = cz * width + cx;
        for (int n = colStart[c]; n < colStart[c + 1]; n++)
            if (regions.rectOf[n] == r) return HeightAt(n, x, z);
        return height[colStart[c]];
    }

    private readonly List<Vector3> cornersScratch = new();

    /// <summary>The simple funnel: pulls the path tight through the corridor's portals (left and right as seen walking).</summary>
    private void Funnel(Vector3 start, Vector3 goal, int startRect)
    {
        left.Clear(); right.Clear(); sideRect.Clear(); cornersScratch.Clear();
        var s2 = new Vector2(start.X, start.Z);
        var g2 = new Vector2(goal.X, goal.Z);
        left.Add(s2); right.Add(s2); sideRect.Add(startRect);
        int r = startRect;
        foreach (int p in corridor)
        {
            var a = new Vector2(regions.ax[p], regions.az[p]);
            var b = new Vector2(regions.bx[p], regions.bz[p]);
            // Corners a centimetre inside the portal, so a path never runs exactly along a cell corner.
            var inward = Vector2.Normalize(b - a) * MathF.Min(0.01f, Vector2.Distance(a, b) * 0.25f);
            a += inward;
            b -= inward;
            bool vertical = regions.ax[p] == regions.bx[p];
            float center = vertical ? ox + (regions.rx[r] + regions.rw[r] * 0.5f) * cs : oz + (regions.rz[r] + regions.rd[r] * 0.5f) * cs;
            bool positive = (vertical ? a.X : a.Y) > center;
            // Walking +x the larger z is on the left; walking +z the smaller x is.
            bool aLeft = vertical ? !positive : positive;
            left.Add(aLeft ? a : b);
            right.Add(aLeft ? b : a);
            sideRect.Add(r);
            r = regions.portalTo[p];
        }
        left.Add(g2); right.Add(g2); sideRect.Add(r);

        cornersScratch.Add(start);
        var apex = s2;
        var pl = s2;
        var pr = s2;
        int apexI = 0, li = 0, ri = 0;
        for (int i = 1; i < left.Count; i++)
        {
            var l = left[i];
            var rr = right[i];
            // Right side: tighten when the new right point is not outside the funnel.
            if (Cross(apex, pr, rr) >= 0f)
            {
                if (apex == pr || Cross(apex, pl, rr) < 0f) { pr = rr; ri = i; }
                else
                {
                    AddCorner(pl, li);
                    apex = pl; apexI = li;
                    pl = pr = apex; li = ri = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (Cross(apex, pl, l) <= 0f)
            {
                if (apex == pl || Cross(apex, pr, l) > 0f) { pl = l; li = i; }
                else
                {
                    AddCorner(pr, ri);
                    apex = pr; apexI = ri;
                    pl = pr = apex; li = ri = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        if (cornersScratch.Count == 0 || new Vector2(cornersScratch[^1].X, cornersScratch[^1].Z) != g2 || cornersScratch.Count == 1)
            cornersScratch.Add(goal);
        else cornersScratch[^1] = goal;
    }

    private void AddCorner(Vector2 p, int portalIndex)
    {
        var last = cornersScratch[^1];
        if (new Vector2(last.X, last.Z) == p) return;
        cornersScratch.Add(new Vector3(p.X, HeightInRect(sideRect[portalIndex], p.X, p.Y), p.Y));
    }

    /// <summary>Cross product of (b − a) and (c − a): positive when c lies left of the line a→b.</summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
