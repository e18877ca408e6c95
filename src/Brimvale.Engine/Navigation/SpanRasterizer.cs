using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>A vertical run of solid in one grid column; its top may be walkable.</summary>
internal struct Span
{
    public int Column;
    public float Lo, Hi;
    public bool Walkable;
    /// <summary>A box that only covers part of the cell: it blocks, but does not make a hole in ground beside it within a step.</summary>
    public bool Partial;
    public byte Area;
}

/// <summary>
/// Turns boxes and triangles into solid spans per grid column, sampled at column centres.
/// Flat-enough triangles give thin walkable spans; steep ones are clipped to each cell they touch,
/// so thin walls still block.
/// </summary>
internal sealed class SpanRasterizer
{
    private readonly float cs, ox, oz, cosSlope;
    private readonly int wx0, wz0, width, depth; // the window of the grid being filled
    public readonly List<Span> Spans = new();

    public SpanRasterizer(float cellSize, float originX, float originZ, int width, int depth, float maxSlopeDegrees)
        : this(cellSize, originX, originZ, 0, 0, width, depth, maxSlopeDegrees) { }

    /// <summary>
    /// Fills only the window of <paramref name="width"/> × <paramref name="depth"/> cells starting at
    /// cell (<paramref name="windowX"/>, <paramref name="windowZ"/>) of the grid at the origin; cells
    /// are sampled exactly as in a whole-grid pass, so a window reproduces that part of the grid.
    /// Spans get window-local columns.
    /// </summary>
    public SpanRasterizer(float cellSize, float originX, float originZ, int windowX, int windowZ, int width, int depth, float maxSlopeDegrees)
    {
        cs = cellSize;
        ox = originX;
        oz = originZ;
        wx0 = windowX;
        wz0 = windowZ;
        this.width = width;
        this.depth = depth;
        cosSlope = MathF.Cos(maxSlopeDegrees * Quat.Deg2Rad) - 1e-4f;
    }

    private void Cells(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(wx0, (int)MathF.Floor((minX - ox) / cs));
        x1 = Math.Min(wx0 + width - 1, (int)MathF.Floor((maxX - ox) / cs));
        z0 = Math.Max(wz0, (int)MathF.Floor((minZ - oz) / cs));
        z1 = Math.Min(wz0 + depth - 1, (int)MathF.Floor((maxZ - oz) / cs));
    }

    private int Column(int cx, int cz) => (cz - wz0) * width + (cx - wx0);

    public void AddBox(in NavBox b)
    {
        var rot = Quaternion.Normalize(b.Rotation);
        var inv = Quaternion.Conjugate(rot);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var h = b.HalfExtents;
        // Half size of the world-aligned box around the turned one.
        float ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        float ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        Cells(b.Center.X - ex, b.Center.X + ex, b.Center.Z - ez, b.Center.Z + ez, out int x0, out int x1, out int z0, out int z1);
        var up = Vector3.Transform(Vector3.UnitY, inv);
        // A box blocks every cell it touches: besides the centre, the corners of the cell are tried
        // (a hair inside, so boxes that only meet at a cell edge stay out of the next cell).
        const float inset = 1e-3f;
        Span<Vector2> probes = stackalloc Vector2[5];
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                float xa = ox + cx * cs, za = oz + cz * cs;
                probes[0] = new Vector2(xa + cs * 0.5f, za + cs * 0.5f);
                probes[1] = new Vector2(xa + inset, za + inset);
                probes[2] = new Vector2(xa + cs - inset, za + inset);
                probes[3] = new Vector2(xa + inset, za + cs - inset);
                probes[4] = new Vector2(xa + cs - inset, za + cs - inset);
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                bool walkable = false, any = false, partial = true;
                for (int k = 0; k < 5; k++)
                {
                    if (!Through(b, inv, up, probes[k], out float l, out float top, out var n)) continue;
                    bool flat = b.Walkable && Vector3.Transform(n, rot).Y >= cosSlope;
                    if (k == 0) { lo = l; hi = top; walkable = flat; any = true; partial = false; break; } // the centre decides where the surface is
                    any = true;
                    lo = MathF.Min(lo, l);
                    hi = MathF.Max(hi, top);
                }
                if (!any) continue;
                Spans.Add(new Span { Column = Column(cx, cz), Lo = lo, Hi = hi, Walkable = walkable, Partial = partial, Area = (byte)b.Area });
            }
    }

    /// <summary>Where the vertical line through (x, z) enters and leaves the box, and the normal of the face it leaves by.</summary>
    private static bool Through(in NavBox b, Quaternion inv, Vector3 up, Vector2 xz, out float lo, out float hi, out Vector3 top)
    {
        var a = Vector3.Transform(new Vector3(xz.X, 0f, xz.Y) - b.Center, inv);
        var h = b.HalfExtents;
        lo = float.NegativeInfinity;
        hi = float.PositiveInfinity;
        top = Vector3.UnitY;
        int topAxis = -1;
        float topSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(up[i]) < 1e-7f)
            {
                if (MathF.Abs(a[i]) > h[i]) return false;
                continue;
            }
            float t1 = (-h[i] - a[i]) / up[i], t2 = (h[i] - a[i]) / up[i];
            float enter = MathF.Min(t1, t2), exit = MathF.Max(t1, t2);
            if (enter > lo) lo = enter;
            if (exit < hi) { hi = exit; topAxis = i; topSign = up[i] > 0 ? 1f : -1f; }
        }
        if (lo > hi || topAxis < 0) return false;
        top = (topAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }) * topSign;
        return true;
    }

    public void AddTriangle(in NavTriangle t)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        float len = n.Length();
        if (len < 1e-9f) return;
        n /= len;
        float minX = MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)), maxX = MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X));
        float minZ = MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)), maxZ = MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z));
        Cells(minX, maxX, minZ, maxZ, out int x0, out int x1, out int z0, out int z1);
        if (MathF.Abs(n.Y) >= cosSlope) Flat(t, n, x0, x1, z0, z1);
        else Steep(t, x0, x1, z0, z1);
    }

    /// <summary>A walkable-looking triangle: a thin span at its height under every column centre it covers.</summary>
    private void Flat(in NavTriangle t, Vector3 n, int x0, int x1, int z0, int z1)
    {
        var a = new Vector2(t.A.X, t.A.Z);
        var b = new Vector2(t.B.X, t.B.Z);
        var c = new Vector2(t.C.X, t.C.Z);
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-12f) return;
        const float eps = -1e-5f;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                var p = new Vector2(ox + (cx + 0.5f) * cs, oz + (cz + 0.5f) * cs);
                float w0 = Cross(b - p, c - p) / area, w1 = Cross(c - p, a - p) / area, w2 = 1f - w0 - w1;
                if (w0 < eps || w1 < eps || w2 < eps) continue;
                float y = t.A.Y * w0 + t.B.Y * w1 + t.C.Y * w2;
                Spans.Add(new Span { Column = Column(cx, cz), Lo = y, Hi = y, Walkable = t.Walkable, Area = (byte)t.Area });
            }
    }

    /// <summary>A steep triangle: clipped to each cell it overlaps, blocking from its lowest to its highest point there.</summary>
    private void Steep(in NavTriangle t, int x0, int x1, int z0, int z1)
    {
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> tmp = stackalloc Vector3[12];
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                poly[0] = t.A; poly[1] = t.B; poly[2] = t.C;
                int count = 3;
                float xa = ox + cx * cs, xb = xa + cs, za = oz + cz * cs, zb = za + cs;
                count = Clip(poly, count, tmp, 0, xa, +1); count = Clip(tmp, count, poly, 0, xb, -1);
                count = Clip(poly, count, tmp, 2, za, +1); count = Clip(tmp, count, poly, 2, zb, -1);
                if (count == 0) continue;
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                for (int i = 0; i < count; i++) { lo = MathF.Min(lo, poly[i].Y); hi = MathF.Max(hi, poly[i].Y); }
                Spans.Add(new Span { Column = Column(cx, cz), Lo = lo, Hi = hi, Walkable = false, Area = (byte)t.Area });
            }
    }

    /// <summary>Keeps the part of a polygon where sign × (coordinate − bound) ≥ 0 (x for axis 0, z for axis 2).</summary>
    private static int Clip(Span<Vector3> src, int count, Span<Vector3> dst, int axis, float bound, float sign)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % count];
            float dp = sign * ((axis == 0 ? p.X : p.Z) - bound), dq = sign * ((axis == 0 ? q.X : q.Z) - bound);
            if (dp >= 0) dst[n++] = p;
            if ((dp >= 0) != (dq >= 0) && n < dst.Length) dst[n++] = Vector3.Lerp(p, q, dp / (dp - dq));
        }
        return n;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
