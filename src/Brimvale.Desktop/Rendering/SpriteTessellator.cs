/*
 * Turns one sprite or one textured quad at a time into a flat triangle list that the caller reads
 * from Triangles. Both build methods clear that list, store the rectangle and colours in fields,
 * and have SetClip work out the kept regions; only then may vertices be made, since colour lookup,
 * offsetting and clipping read those fields. Build traces the shape's contour, derives inset and
 * fade contours from it, and joins them into bands and a fan. Every triangle goes through Tri,
 * which applies the partial fill. The lists and arrays are reused, so a new build overwrites the
 * previous result and one instance cannot serve two builds at once.
 */
using System.Numerics;
using Brimvale.Engine;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Turns a <see cref="Sprite"/> description into coloured triangles in window pixels: the shape's
/// outline polygon filled as a fan from the centre (every shape is star-shaped around it), the
/// vertical gradient as per-vertex colours (exact, since colour is linear in y), the outline as a
/// band inside the edge, and a one-pixel fade outside curved and slanted edges so they look smooth
/// without multisampling. Partial fills clip every triangle against half-planes: one for
/// horizontal and vertical fills, wedges of at most 90° for radial ones.
/// </summary>
internal sealed class SpriteTessellator
{
    internal readonly record struct Vertex(Vector2 P, EColor C);

    /// <summary>
    /// A half-plane: points where Eval gives zero or more are kept. With a = -1, b = 0, c = 35 it
    /// keeps x ≤ 35.
    /// </summary>
    private readonly struct Plane(float a, float b, float c)
    {
        public float Eval(Vector2 p) => a * p.X + b * p.Y + c;
    }

    private readonly List<Vertex> triangles = new();
    private readonly List<Vector2> outer = new(), inner = new(), offsetA = new(), offsetB = new();
    /// <summary>
    /// Kept areas of a partial fill; an empty list means nothing is cut. Count says whether only A
    /// applies or both A and B. Each triangle is emitted once per region, so regions must not
    /// overlap, or translucent sprites would blend twice there.
    /// </summary>
    private readonly List<(Plane A, Plane B, int Count)> regions = new();
    /// <summary>
    /// Each cut of a convex polygon adds at most one vertex, so a triangle cut twice has at most
    /// five and fits easily.
    /// </summary>
    private readonly Vertex[] clipA = new Vertex[16], clipB = new Vertex[16];

    private RectF rect;
    private EColor top, bottom;
    private bool gradient;

    /// <summary>Three vertices per triangle, from the last <see cref="Build"/>.</summary>
    public IReadOnlyList<Vertex> Triangles => triangles;

    /// <summary>
    /// Hole radius as a share of the outer radius: a ring 200 pixels wide has an outer radius of
    /// 100 and a hole of 70.
    /// </summary>
    public const float RingInner = 0.7f;
    public const float StarInner = 0.42f;

    public void Build(RectF r, Sprite? sprite, EColor tint, FillMethod fill = FillMethod.None, float amount = 1f, int origin = 0, bool clockwise = true)
    {
        triangles.Clear();
        // Written as negated comparisons so that NaN sizes are rejected along with zero and
        // negative ones; the list stays empty.
        if (!(r.Width > 0f) || !(r.Height > 0f)) return;
        if (fill != FillMethod.None && !(amount > 0f)) return;
        // With a partial fill, NaN has already returned above, so only positive infinity is
        // replaced here, and it counts as full.
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 1f, 0f, 1f);
        rect = r;
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        top = (sprite?.Fill ?? EColor.White) * tint;
        bottom = (sprite?.FillBottom ?? sprite?.Fill ?? EColor.White) * tint;
        gradient = sprite?.FillBottom is not null;
        // Needs rect to be set already, and must run before the first triangle is emitted, because
        // Tri reads the regions it leaves.
        SetClip(fill, amount, origin, clockwise);

        float minSide = Math.Min(r.Width, r.Height);
        // The outline width is a fraction of the shorter side: 0.05 on a 200 by 100 rectangle
        // gives 5 pixels.
        float ow = sprite is null ? 0f : Math.Clamp(sprite.OutlineWidth, 0f, 0.5f) * minSide;
        var outlineColor = (sprite?.Outline ?? EColor.Clear) * tint;
        bool outline = ow > 0.01f && outlineColor.A > 0f;
        bool soft = shape != SpriteShape.Rectangle;

        Contour(shape, sprite, outer);
        var c = r.Center;
        if (shape == SpriteShape.Ring)
        {
            Ellipse(c, r.Width * 0.5f * RingInner, r.Height * 0.5f * RingInner, inner);
            var fillOuter = outer;
            var fillInner = inner;
            if (outline)
            {
                // Both outlines eat into the ring itself: the outer edge moves towards the centre
                // and the hole's edge away from it. With radii 100 and 70 and a 5 pixel outline,
                // the fill runs from about 95 to 75.
                Offset(outer, -ow, offsetA);
                Offset(inner, ow, offsetB);
                Band(outer, offsetA, outlineColor, outlineColor);
                Band(offsetB, inner, outlineColor, outlineColor);
                fillOuter = offsetA;
                fillInner = offsetB;
            }
            // Must come before the Feather calls: fillInner may be offsetB, which Feather
            // overwrites. The null colours make each vertex take the gradient at its own height.
            Band(fillOuter, fillInner, null, null);
            Feather(outer, 1f, outline ? outlineColor : null);
            Feather(inner, -1f, outline ? outlineColor : null);
            return;
        }

        var fillContour = outer;
        if (outline)
        {
            Offset(outer, -ow, offsetA);
            Band(outer, offsetA, outlineColor, outlineColor);
            fillContour = offsetA;
        }
        for (int i = 0; i < fillContour.Count; i++)
        {
            var a = fillContour[i];
            var b = fillContour[(i + 1) % fillContour.Count];
            Tri(V(c), V(a), V(b));
        }
        // The outward fade winds the opposite way to the fan, so drawing with back-face culling
        // would lose one of the two. Plain rectangles get no fade.
        if (soft) Feather(outer, 1f, outline ? outlineColor : null);
    }

    /// <summary>
    /// The two triangles of <paramref name="quad"/>, cut by a partial fill measured on
    /// <paramref name="fillRect"/> (a baked sprite's quad is its rectangle plus a margin).
    /// </summary>
    public void BuildClippedQuad(RectF quad, RectF fillRect, FillMethod fill, float amount, int origin, bool clockwise)
    {
        triangles.Clear();
        if (fill != FillMethod.None && !(amount > 0f)) return;
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 1f, 0f, 1f);
        // Cuts are measured on the fill rectangle, not the quad. With a fill rectangle from x = 10
        // to 110 and a quad from 8 to 112, a half fill from the left keeps 8 to 60, so the margin
        // on the starting side survives.
        rect = fillRect;
        top = bottom = EColor.White;
        gradient = false;
        SetClip(fill, amount, origin, clockwise);
        var a = V(new Vector2(quad.X, quad.Y));
        var b = V(new Vector2(quad.XMax, quad.Y));
        var c = V(new Vector2(quad.XMax, quad.YMax));
        var d = V(new Vector2(quad.X, quad.YMax));
        Tri(a, b, c);
        Tri(a, c, d);
    }

    // ---- colours --------------------------------------------------------------------------------

    private EColor ColorAt(float y)
        => gradient ? EColor.Lerp(top, bottom, (y - rect.Y) / rect.Height) : top;

    private Vertex V(Vector2 p) => new(p, ColorAt(p.Y));
    private Vertex V(Vector2 p, EColor? c) => new(p, c ?? ColorAt(p.Y));

    // ---- contours -------------------------------------------------------------------------------

    private void Contour(SpriteShape shape, Sprite? sprite, List<Vector2> into)
    {
        // Every case lists its points clockwise on screen without repeating the first; the users
        // of a contour close the loop by wrapping the index.
        into.Clear();
        var r = rect;
        var c = r.Center;
        switch (shape)
        {
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                Ellipse(c, r.Width * 0.5f, r.Height * 0.5f, into);
                break;
            case SpriteShape.Triangle:
                into.Add(new(c.X, r.Y)); into.Add(new(r.XMax, r.YMax)); into.Add(new(r.X, r.YMax));
                break;
            case SpriteShape.Diamond:
                into.Add(new(c.X, r.Y)); into.Add(new(r.XMax, c.Y)); into.Add(new(c.X, r.YMax)); into.Add(new(r.X, c.Y));
                break;
            case SpriteShape.Star:
                // Ten points 36° apart, starting at the top, alternate between tips and notches.
                // In a 100 by 100 rectangle they lie 50 and 21 pixels from the centre.
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2f + i * MathF.PI / 5f;
                    float k = i % 2 == 0 ? 1f : StarInner;
                    into.Add(new(c.X + MathF.Cos(a) * r.Width * 0.5f * k, c.Y + MathF.Sin(a) * r.Height * 0.5f * k));
                }
                break;
            case SpriteShape.RoundedRectangle:
            {
                // The radius is a fraction of the shorter side, at most half of it, so opposite
                // arcs cannot cross. Below half a pixel the shape falls back to four plain
                // corners.
                float rad = Math.Clamp(sprite?.CornerRadius ?? 0f, 0f, 0.5f) * Math.Min(r.Width, r.Height);
                if (rad < 0.5f) goto default;
                // A radius of 20 gives 6 segments, hence 7 points per corner, as Corner includes
                // both ends.
                int seg = Math.Clamp((int)(rad / 3f), 2, 12);
                Corner(new(r.XMax - rad, r.Y + rad), rad, -MathF.PI / 2f, seg, into);
                Corner(new(r.XMax - rad, r.YMax - rad), rad, 0f, seg, into);
                Corner(new(r.X + rad, r.YMax - rad), rad, MathF.PI / 2f, seg, into);
                Corner(new(r.X + rad, r.Y + rad), rad, MathF.PI, seg, into);
                break;
            }
            default:
                into.Add(new(r.X, r.Y)); into.Add(new(r.XMax, r.Y)); into.Add(new(r.XMax, r.YMax)); into.Add(new(r.X, r.YMax));
                break;
        }
    }

    // Quarter circle from angle a0 (y down, so increasing angles turn clockwise on screen).
    private static void Corner(Vector2 centre, float radius, float a0, int seg, List<Vector2> into)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = a0 + i * (MathF.PI / 2f) / seg;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    private static void Ellipse(Vector2 c, float rx, float ry, List<Vector2> into)
    {
        into.Clear();
        float perimeter = MathF.PI * (rx + ry);
        // About one point per 5 pixels of edge, within 16 to 128: a circle of radius 50 has a
        // perimeter of 314 and gets 62 points.
        int n = Math.Clamp((int)(perimeter / 5f), 16, 128);
        for (int i = 0; i < n; i++)
        {
            float a = -MathF.PI / 2f + i * 2f * MathF.PI / n;
            into.Add(new(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry));
        }
    }

    /// <summary>Moves every vertex outward (positive) or inward along its mitred edge normals.</summary>
    private void Offset(List<Vector2> src, float d, List<Vector2> into)
    {
        // The target is cleared first, so it must not be the source list. One point comes out per
        // source point, in the same order, which lets Band and Feather pair them by index.
        into.Clear();
        var c = rect.Center;
        int n = src.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = src[(i + n - 1) % n];
            var p = src[i];
            var next = src[(i + 1) % n];
            var n1 = OutwardNormal(prev, p, c);
            var n2 = OutwardNormal(p, next, c);
            var m = n1 + n2;
            float len = m.Length();
            m = len < 1e-5f ? n1 : m / len;
            // Dividing by the cosine moves the edges, not just the corner, by d: at a right angle
            // the cosine is 0.707, so an offset of 5 moves the corner 7.07 along the diagonal.
            float cos = Math.Max(Vector2.Dot(m, n1), 0.34f); // cap sharp mitres at about 3× the offset
            into.Add(p + m * (d / cos));
        }
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b, Vector2 centre)
    {
        var e = b - a;
        float len = e.Length();
        // Neighbouring points can coincide, as where the arcs of a fully rounded side meet. Such
        // an edge has no direction, so the direction away from the centre is used; the tiny
        // addition avoids normalizing a zero vector when the point is the centre.
        if (len < 1e-6f) return Vector2.Normalize(a - centre + new Vector2(1e-6f, 0f));
        var n = new Vector2(e.Y, -e.X) / len;
        // Flipping by the side the centre lies on makes the result independent of winding. It
        // relies on the contour being star-shaped around that centre.
        return Vector2.Dot(n, (a + b) * 0.5f - centre) >= 0f ? n : -n;
    }

    /// <summary>Triangles between two contours with matching vertices.</summary>
    private void Band(List<Vector2> a, List<Vector2> b, EColor? ca, EColor? cb)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a0 = V(a[i], ca); var a1 = V(a[j], ca);
            var b0 = V(b[i], cb); var b1 = V(b[j], cb);
            Tri(a0, a1, b1);
            Tri(a0, b1, b0);
        }
    }

    /// <summary>A one-pixel band fading to transparent just outside an edge (inside a hole for d &lt; 0).</summary>
    private void Feather(List<Vector2> edge, float d, EColor? color)
    {
        Offset(edge, d, offsetB);
        int n = edge.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var e0 = V(edge[i], color); var e1 = V(edge[j], color);
            // Reuses the edge vertex's colour instead of sampling the gradient at the moved point,
            // which may lie outside the rectangle; only alpha changes across the band.
            var f0 = new Vertex(offsetB[i], e0.C.WithAlpha(0f));
            var f1 = new Vertex(offsetB[j], e1.C.WithAlpha(0f));
            Tri(e0, e1, f1);
            Tri(e0, f1, f0);
        }
    }

    // ---- partial fills --------------------------------------------------------------------------

    private void SetClip(FillMethod fill, float amount, int origin, bool clockwise)
    {
        // A full amount adds no region, so triangles then pass through uncut.
        regions.Clear();
        var r = rect;
        switch (fill)
        {
            // Origin 1 fills from the right, others from the left. For X = 10, width 100 and
            // amount 0.25 they keep x ≥ 85 and x ≤ 35.
            case FillMethod.Horizontal when amount < 1f:
                regions.Add(origin == 1
                    ? (new Plane(1f, 0f, -(r.XMax - amount * r.Width)), default, 1)
                    : (new Plane(-1f, 0f, r.X + amount * r.Width), default, 1));
                break;
            // Origin 1 fills from the top, others from the bottom, as y grows downwards.
            case FillMethod.Vertical when amount < 1f:
                regions.Add(origin == 1
                    ? (new Plane(0f, -1f, r.Y + amount * r.Height), default, 1)
                    : (new Plane(0f, 1f, -(r.YMax - amount * r.Height)), default, 1));
                break;
            // Origins 0 to 3 start at the bottom, right, top and left; the mask wraps other values
            // into that range.
            case FillMethod.Radial360 when amount < 1f:
            {
                // Window y points down, so growing angles turn clockwise on screen.
                float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f } * Quat.Deg2Rad;
                float sweep = amount * 2f * MathF.PI;
                // Wedges are built with growing angles either way, so a counter-clockwise fill
                // begins at its far end. A quarter from the top covers 270° to 360° clockwise, and
                // 180° to 270° otherwise.
                float from = clockwise ? start : start - sweep;
                var c = r.Center;
                // Two half-planes can only bound a wedge narrower than 180°, so the sweep is
                // split: amount 0.6 is 216° and becomes three wedges of 72°. The small subtraction
                // keeps rounding from adding a piece at exact quarters.
                int pieces = Math.Max(1, (int)MathF.Ceiling(sweep / (MathF.PI / 2f) - 1e-4f));
                for (int k = 0; k < pieces; k++)
                {
                    float a0 = from + sweep * k / pieces, a1 = from + sweep * (k + 1) / pieces;
                    var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    var p0 = new Plane(-d0.Y, d0.X, d0.Y * c.X - d0.X * c.Y);   // cross(d0, p − c) ≥ 0
                    var p1 = new Plane(d1.Y, -d1.X, -c.X * d1.Y + c.Y * d1.X);  // cross(p − c, d1) ≥ 0
                    regions.Add((p0, p1, 2));
                }
                break;
            }
        }
    }

    private void Tri(Vertex a, Vertex b, Vertex c)
    {
        if (regions.Count == 0)
        {
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
            return;
        }
        foreach (var (pa, pb, count) in regions)
        {
            clipA[0] = a; clipA[1] = b; clipA[2] = c;
            int n = Clip(clipA, 3, pa, clipB);
            var poly = clipB;
            // The second cut swaps the arrays, because Clip cannot write into the array it is
            // reading.
            if (count == 2 && n > 0) { n = Clip(clipB, n, pb, clipA); poly = clipA; }
            for (int i = 1; i + 1 < n; i++)
            {
                triangles.Add(poly[0]); triangles.Add(poly[i]); triangles.Add(poly[i + 1]);
            }
        }
    }

    /// <summary>Sutherland–Hodgman against one half-plane, interpolating colours on cut edges.</summary>
    private static int Clip(Vertex[] src, int n, Plane plane, Vertex[] dst)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float fp = plane.Eval(p.P), fq = plane.Eval(q.P);
            if (fp >= 0f) dst[m++] = p;
            if ((fp >= 0f) != (fq >= 0f))
            {
                // The signs differ here, so the divisor is never zero. Distances 3 and -1 give t =
                // 0.75, three quarters of the way to q.
                float t = fp / (fp - fq);
                dst[m++] = new Vertex(Vector2.Lerp(p.P, q.P, t), LerpColor(p.C, q.C, t));
            }
        }
        return m;
    }

    private static EColor LerpColor(EColor a, EColor b, float t) => EColor.Lerp(a, b, t);
}
