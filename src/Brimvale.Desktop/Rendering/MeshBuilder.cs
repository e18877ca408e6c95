using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Meshes with shared vertices, fitted into a unit box centred on the origin; triangles wind
/// counter-clockwise seen from outside, in raylib's frame.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    private int Vertex(Vector3 p, Vector3 n)
    {
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        return positions.Count - 1;
    }

    private void Tri(int a, int b, int c) { indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c); }

    /// <summary>Faces wind so that (b − a) × (c − a) points along the outward normal.</summary>
    private void TriOutward(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) >= 0f) Tri(a, b, c); else Tri(a, c, b);
    }

    public static MeshData Sphere(int rings, int segments)
    {
        var m = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s / (float)segments * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Vertex(n * 0.5f, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                var mid = (m.positions[a] + m.positions[d]) * 0.5f;
                if (r != 0) m.TriOutward(a, b, c, mid);
                if (r != rings - 1) m.TriOutward(b, d, c, mid);
            }
        return m.Build();
    }

    /// <summary>A cylinder (top radius 0.5) or cone (top radius 0) from y = −0.5 to 0.5, with flat caps.</summary>
    public static MeshData Cylinder(int segments, bool cone)
    {
        var m = new MeshBuilder();
        float top = cone ? 0f : 0.5f;
        // Side: normals lean outward by the slope, so a cone shades as a cone.
        float slope = 0.5f - top; // radius lost over a height of 1
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.PI * 2f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            m.Vertex(dir * 0.5f + new Vector3(0f, -0.5f, 0f), n);
            m.Vertex(dir * top + new Vector3(0f, 0.5f, 0f), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = 2 * s, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var outward = m.positions[b0] + m.positions[b1];
            outward.Y = 0f;
            m.TriOutward(b0, b1, t0, outward);
            if (!cone) m.TriOutward(t0, b1, t1, outward); // a cone's top edge is a point
        }
        m.Cap(segments, -0.5f, 0.5f, Vector3.UnitY * -1f);
        if (!cone) m.Cap(segments, 0.5f, 0.5f, Vector3.UnitY);
        return m.Build();
    }

    private void Cap(int segments, float y, float radius, Vector3 normal)
    {
        int centre = Vertex(new Vector3(0f, y, 0f), normal);
        int first = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.PI * 2f;
            Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }
        for (int s = 0; s < segments; s++) TriOutward(centre, first + s, first + s + 1, normal);
    }

    /// <summary>A unit cube: four vertices per face, so edges stay sharp.</summary>
    public static MeshData Box()
    {
        var m = new MeshBuilder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int a = m.Vertex((n - u - v) * 0.5f, n), b = m.Vertex((n + u - v) * 0.5f, n);
            int c = m.Vertex((n + u + v) * 0.5f, n), d = m.Vertex((n - u + v) * 0.5f, n);
            m.TriOutward(a, b, c, n);
            m.TriOutward(a, c, d, n);
        }
        return m.Build();
    }

    /// <summary>A square in the XZ plane facing +Y, split into a grid of cells.</summary>
    public static MeshData Plane(int cells)
    {
        var m = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                m.Vertex(new Vector3(x / (float)cells - 0.5f, 0f, z / (float)cells - 0.5f), Vector3.UnitY);
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                m.TriOutward(a, b, d, Vector3.UnitY);
                m.TriOutward(a, d, c, Vector3.UnitY);
            }
        return m.Build();
    }

    private MeshData Build() => new(positions.ToArray(), normals.ToArray(), indices.ToArray());
}
