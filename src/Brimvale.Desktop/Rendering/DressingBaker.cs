/*
 * Turns the pieces of a ground dressing into merged, vertex-coloured meshes, one for each square
 * of the XZ plane that receives geometry. Bake assigns a piece to a tile by its position, and
 * AddPiece picks a shape routine from the dressing's kind. The shape routines work in left-handed
 * world space and end in Builder.Triangle, which converts to raylib's space and grows the tile's
 * bounds. Variation comes only from each piece's yaw, scale and shade, with no random state here.
 */
using System.Numerics;
using Brimvale.Engine;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Bakes a <see cref="GroundDressing"/> into world-space meshes with vertex colours, in square
/// tiles so cameras can cull them; every face is two-sided (blades are seen from both sides and
/// winding never matters). Baked once per placement and kept while the dressing stays put.
/// </summary>
internal static class DressingBaker
{
    /// <summary>
    /// In world units. Only a piece's position is tested against the grid, so its geometry may
    /// overhang the tile's edge.
    /// </summary>
    public const float TileSize = 16f;

    /// <summary>
    /// Centre and Radius are in raylib's space, because the builder gathers its bounds from
    /// converted positions.
    /// </summary>
    internal sealed record Tile(MeshData Mesh, Vector3 Centre, float Radius, int Layer);

    private sealed class Builder
    {
        /// <summary>
        /// Positions, Normals and Colors run in parallel, one entry per vertex; Add is the place
        /// that keeps them in step.
        /// </summary>
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<uint> Colors = new();
        public readonly List<ushort> Indices = new();
        /// <summary>
        /// Starts inside out so that the first vertex sets both corners. Until then the bounds mean
        /// nothing, which is why Bake skips empty builders.
        /// </summary>
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

        public int Count => Positions.Count;

        /// <summary>A triangle in our world space (left-handed); stored in raylib's, both sides.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, EColor ca, EColor cb, EColor cc)
        {
            // Read before the three Adds, so it is the index of this triangle's first vertex.
            int at = Positions.Count;
            Add(a, na, ca);
            Add(b, nb, cb);
            Add(c, nc, cc);
            Indices.Add((ushort)at); Indices.Add((ushort)(at + 1)); Indices.Add((ushort)(at + 2));
            // The reversed winding reuses the same three vertices, so both sides are lit by the
            // same normals.
            Indices.Add((ushort)at); Indices.Add((ushort)(at + 2)); Indices.Add((ushort)(at + 1));
        }

        private void Add(Vector3 p, Vector3 n, EColor c)
        {
            var rp = RlConvert.ToRl(p);
            Positions.Add(rp);
            // The normal passed in must not be zero, or normalising it yields NaN.
            Normals.Add(Vector3.Normalize(RlConvert.ToRl(n)));
            // Alpha is fixed at 1, so the alpha of a dressing colour has no effect.
            Colors.Add(MergedGeometry.PackColor(c.R, c.G, c.B, 1f));
            Min = Vector3.Min(Min, rp);
            Max = Vector3.Max(Max, rp);
        }

        public MeshData Build() => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), Colors.ToArray());
    }

    public static List<Tile> Bake(GroundDressing d)
    {
        var tiles = new Dictionary<(int, int), Builder>();
        foreach (var piece in d.Pieces())
        {
            // Floor keeps tiles equal across zero: x = -0.5 gives tile -1, where a plain cast
            // would give 0 and make that tile twice as wide.
            var key = ((int)MathF.Floor(piece.Position.X / TileSize), (int)MathF.Floor(piece.Position.Z / TileSize));
            if (!tiles.TryGetValue(key, out var b)) tiles[key] = b = new Builder();
            // Tested before a whole piece is added. The largest piece, a drift, has 81 vertices,
            // so a tile ends at 60081 at most, below the 65535 limit. Further pieces in a full
            // tile are dropped.
            if (b.Count > 60000) continue; // one tile stays within 16-bit indices
            AddPiece(b, d, piece);
        }
        var result = new List<Tile>(tiles.Count);
        foreach (var b in tiles.Values)
        {
            // A kind that AddPiece has no case for leaves its builder without vertices.
            if (b.Count == 0) continue;
            var centre = (b.Min + b.Max) * 0.5f;
            // Half the box's diagonal reaches every corner, so the sphere encloses the whole tile.
            result.Add(new Tile(b.Build(), centre, Vector3.Distance(b.Min, b.Max) * 0.5f, d.GameObject.Layer));
        }
        return result;
    }

    private static void AddPiece(Builder b, GroundDressing d, in GroundDressing.Piece p)
    {
        var tint = EColor.Lerp(d.color, d.color2, p.Shade);
        switch (d.kind)
        {
            case DressingKind.GrassTufts: Tuft(b, p, tint, blades: 5, height: 0.38f, lean: 0.14f, width: 0.045f); break;
            case DressingKind.Stones: Stone(b, p, tint); break;
            case DressingKind.Flowers: Flower(b, p, tint, d.accentColor); break;
            case DressingKind.SnowDrifts: Drift(b, p, tint); break;
            case DressingKind.Reeds: Reeds(b, p, tint, d.accentColor); break;
        }
    }

    private static EColor Dim(EColor c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>
    /// Takes an offset in the piece's own frame, turns it about Y, scales it and moves it to the
    /// piece. With yaw at a quarter turn and scale 2, (1, 0, 0) becomes (0, 0, 2) from the piece's
    /// position.
    /// </summary>
    private static Vector3 Around(in GroundDressing.Piece p, float x, float y, float z)
    {
        float c = MathF.Cos(p.Yaw), s = MathF.Sin(p.Yaw);
        return p.Position + new Vector3((x * c - z * s) * p.Scale, y * p.Scale, (x * s + z * c) * p.Scale);
    }

    /// <summary>
    /// One triangle. The width is measured to each side of the centre line, so the base is twice
    /// that wide, and the lean moves only the tip. The angle is relative to the piece, since Around
    /// adds its yaw.
    /// </summary>
    private static void Blade(Builder b, in GroundDressing.Piece p, float angle, float radius, float height, float lean, float width, EColor root, EColor tip)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // Across the blade, perpendicular to the way it leans.
        var a = Around(p, c * radius - s * width, 0f, s * radius + c * width);
        var a2 = Around(p, c * radius + s * width, 0f, s * radius - c * width);
        var top = Around(p, c * (radius + lean), height, s * (radius + lean));
        // Normals lean up like the ground's, so blades light like the surface they grow from.
        var n = Vector3.Normalize(new Vector3(c * 0.35f, 1f, s * 0.35f));
        b.Triangle(a, a2, top, n, n, n, root, root, tip);
    }

    private static void Tuft(Builder b, in GroundDressing.Piece p, EColor tint, int blades, float height, float lean, float width)
    {
        var root = Dim(tint, 0.62f);
        for (int i = 0; i < blades; i++)
        {
            float a = i * MathF.PI * 2f / blades + p.Shade * 3f;
            // Stepping by 7 modulo 5 gives five blades five different heights. At shade 0 the
            // remainders are 0, 2, 4, 1, 3, giving factors of 0.7, 0.85, 1, 0.775 and 0.925.
            float h = height * (0.7f + 0.3f * ((i * 7 + (int)(p.Shade * 10f)) % 5) / 4f);
            Blade(b, p, a, 0.03f, h, lean, width, root, tint);
        }
    }

    /// <summary>
    /// Radii are in world units, so callers apply the piece's scale themselves. The lower point
    /// reaches only 0.35 of the height radius, and two ring points are pulled in to make the
    /// outline uneven.
    /// </summary>
    private static void Octahedron(Builder b, Vector3 centre, Vector3 radii, float yaw, EColor top, EColor bottom)
    {
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        Vector3 Dir(float x, float z) => new(x * c - z * s, 0f, x * s + z * c);
        var up = centre + new Vector3(0f, radii.Y, 0f);
        var down = centre - new Vector3(0f, radii.Y * 0.35f, 0f);
        Span<Vector3> ring = stackalloc Vector3[5];
        ring[0] = centre + Dir(radii.X, 0f);
        ring[1] = centre + Dir(0f, radii.Z);
        ring[2] = centre + Dir(-radii.X * 0.8f, 0f);
        ring[3] = centre + Dir(0f, -radii.Z * 0.9f);
        // Repeating the first point lets the loop read i + 1 without wrapping.
        ring[4] = ring[0];
        for (int i = 0; i < 4; i++)
        {
            var n = Vector3.Normalize(Vector3.Cross(ring[i + 1] - up, ring[i] - up));
            if (n.Y < 0f) n = -n;
            b.Triangle(ring[i], ring[i + 1], up, n, n, n, top, top, top);
            // Lower faces keep the upper face's sideways direction but tilt down, instead of using
            // their true normal.
            var m = Vector3.Normalize(new Vector3(n.X, -0.4f, n.Z));
            b.Triangle(ring[i], ring[i + 1], down, m, m, m, bottom, bottom, bottom);
        }
    }

    private static void Stone(Builder b, in GroundDressing.Piece p, EColor tint)
    {
        var dark = Dim(tint, 0.7f);
        float r = 0.2f * p.Scale;
        // At scale 1 and shade 0.5 the radii are 0.26, 0.12 and 0.2, and the lower point lies
        // about 0.02 below the piece's position, so the stone sits slightly sunk.
        Octahedron(b, p.Position + new Vector3(0f, 0.02f, 0f), new Vector3(r * (1f + p.Shade * 0.6f), r * 0.6f, r), p.Yaw, tint, dark);
    }

    private static void Flower(Builder b, in GroundDressing.Piece p, EColor stem, EColor accent)
    {
        var root = Dim(stem, 0.6f);
        for (int i = 0; i < 3; i++) Blade(b, p, i * 2.1f + p.Yaw, 0.02f, 0.18f, 0.08f, 0.03f, root, stem);
        // The stem blade below also rises to 0.3; change both heights together or the head parts
        // from its stem.
        var head = Around(p, 0.03f, 0.3f, 0f);
        var petal = EColor.Lerp(accent, EColor.White, p.Shade * 0.35f);
        Blade(b, p, p.Yaw + 0.4f, 0.0f, 0.3f, 0.03f, 0.012f, root, stem);
        Octahedron(b, head, new Vector3(0.07f, 0.04f, 0.07f) * p.Scale, p.Yaw, petal, Dim(accent, 0.8f));
    }

    private static void Drift(Builder b, in GroundDressing.Piece p, EColor tint)
    {
        const int Segments = 9;
        var shade = EColor.Lerp(tint, new EColor(0.72f, 0.8f, 0.95f), 0.35f);
        Span<Vector3> outer = stackalloc Vector3[Segments + 1];
        Span<Vector3> inner = stackalloc Vector3[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.PI * 2f / Segments;
            // Three whole waves fit in one turn, so the last point meets the first. A fractional
            // count would leave a gap in the ring.
            float wobble = 1f + 0.18f * MathF.Sin(a * 3f + p.Shade * 6f);
            outer[i] = Around(p, MathF.Cos(a) * 1.6f * wobble, 0f, MathF.Sin(a) * 0.9f * wobble);
            inner[i] = Around(p, MathF.Cos(a) * 0.9f * wobble, 0.22f, MathF.Sin(a) * 0.5f * wobble);
        }
        var top = Around(p, 0.1f, 0.32f, 0f);
        for (int i = 0; i < Segments; i++)
        {
            // The fixed 2.5 keeps rim normals mostly upward. A segment's second normal equals the
            // next one's first, so shading runs smoothly around the drift.
            var side = Vector3.Normalize(new Vector3(outer[i].X - p.Position.X, 2.5f, outer[i].Z - p.Position.Z));
            var side2 = Vector3.Normalize(new Vector3(outer[i + 1].X - p.Position.X, 2.5f, outer[i + 1].Z - p.Position.Z));
            b.Triangle(outer[i], outer[i + 1], inner[i + 1], side, side2, Vector3.UnitY, shade, shade, tint);
            b.Triangle(outer[i], inner[i + 1], inner[i], side, Vector3.UnitY, Vector3.UnitY, shade, tint, tint);
            b.Triangle(inner[i], inner[i + 1], top, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, tint, tint, tint);
        }
    }

    private static void Reeds(Builder b, in GroundDressing.Piece p, EColor tint, EColor head)
    {
        var root = Dim(tint, 0.55f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f + p.Shade * 2f;
            // The remainders run 0, 5, 4, 3, 2, 1, giving heights of 1, 1.55, 1.44, 1.33, 1.22 and
            // 1.11.
            float h = 1.0f + 0.55f * (((i * 5) % 6) / 5f);
            Blade(b, p, a, 0.06f, h, 0.18f, 0.035f, root, tint);
            // Reeds 0 and 3 carry a head, placed near the blade's centre line just below its tip.
            if (i % 3 == 0)
            {
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var at = Around(p, c * 0.2f, h * 0.92f, s * 0.2f);
                Octahedron(b, at, new Vector3(0.04f, 0.13f, 0.04f) * p.Scale, a, head, Dim(head, 0.75f));
            }
        }
    }
}
