/*
 * Turns a height field or an indexed triangle list into physics triangles. BuildShapes gets
 * checked local arrays from BuildLocal, places them with the shape frame, and adds one proxy per
 * triangle of the resulting mesh. The local arrays of the last successful build are kept, so
 * AppendWorldTriangles can list the triangles through the transform. CaptureSettings records the
 * inputs that SettingsChanged later compares.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Static triangle geometry (ramps, terrain) in the object's local space, placed, turned and scaled
/// by its transform. It never joins a rigid body. Give either <see cref="vertices"/> with
/// <see cref="triangles"/> (three indices a triangle), or a height field: <see cref="heights"/>
/// row by row (<see cref="heightColumns"/> values a row, rows along +Z) spaced by <see cref="cellSize"/>,
/// starting at the local origin. After editing arrays in place call <see cref="Collider.Refresh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? vertices;
    public int[]? triangles;

    public float[]? heights;
    public int heightColumns;
    public Vector2 cellSize = Vector2.One;

    /// <summary>
    /// Held as plain objects because only their identity is compared.
    /// </summary>
    private object? builtVertices, builtTriangles, builtHeights;
    private int builtColumns;
    private Vector2 builtCell;
    private Vector3 builtCenter;

    // Local-space copy of the last mesh built, for the world-space triangle listing.
    private Vector3[] meshVertices = [];
    /// <summary>
    /// Replaced together with meshVertices, and only when a build succeeds; a failed build leaves
    /// the previous pair.
    /// </summary>
    private int[] meshIndices = [];

    internal override bool StandsAlone => true;

    /// <summary>A flat ramp: <paramref name="width"/> across X, rising <paramref name="rise"/> over <paramref name="length"/> along +Z.</summary>
    public void SetRamp(float width, float length, float rise)
    {
        float w = width * 0.5f;
        vertices = [new(-w, 0, 0), new(w, 0, 0), new(-w, rise, length), new(w, rise, length)];
        // Wound so that edge cross products point up for positive width and length: 0, 2, 1 gives
        // (0, width × length, -width × rise).
        triangles = [0, 2, 1, 1, 2, 3];
        // BuildLocal prefers heights, so a leftover field would hide the ramp.
        heights = null;
        Refresh();
    }

    internal override bool BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        if (!BuildLocal(out var verts, out var idx)) return false;
        var world = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            // The centre is added before scaling, so it is scaled and turned too: a centre of (0,
            // 1, 0) at scale 2 lifts the mesh by 2 before rotation.
            var v = f.offset + Vector3.Transform((verts[i] + center) * f.scale, f.rotation);
            if (!Finite(v))
            {
                Log.Warning($"{this}: mesh vertex {i} is not finite");
                return false;
            }
            world[i] = v.ToJ();
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(world, idx, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"{this}: mesh rejected: {e.Message}");
            return false;
        }
        // Counted on the built mesh rather than on idx, since proxies index the mesh's own
        // triangles.
        int count = mesh.Indices.Length;
        if (count == 0)
        {
            Log.Warning($"{this}: mesh has no usable triangle");
            return false;
        }
        // Nothing is added until every check has passed, so a refused mesh leaves the list
        // untouched.
        for (int i = 0; i < count; i++) into.Add(new TriangleProxy(this, mesh, i));
        meshVertices = verts;
        meshIndices = idx;
        return true;
    }

    private bool BuildLocal(out Vector3[] verts, out int[] idx)
    {
        verts = [];
        idx = [];
        if (heights is { } h)
        {
            int cols = heightColumns;
            // Testing cols < 2 first also keeps zero away from the modulo. Three columns with 7
            // values fail as a broken row; 6 values make two rows.
            if (cols < 2 || h.Length < cols * 2 || h.Length % cols != 0)
            {
                Log.Warning($"{this}: height field needs at least 2 × 2 values in whole rows of heightColumns ({cols}); it has {h.Length}");
                return false;
            }
            int rows = h.Length / cols;
            verts = new Vector3[h.Length];
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    verts[r * cols + c] = new Vector3(c * cellSize.X, h[r * cols + c], r * cellSize.Y);
            idx = new int[(rows - 1) * (cols - 1) * 6];
            int k = 0;
            for (int r = 0; r < rows - 1; r++)
                for (int c = 0; c < cols - 1; c++)
                {
                    // With 3 columns, the cell at row 0, column 1 has corners 1, 2, 4, 5 and
                    // yields triangles 1, 4, 2 and 2, 4, 5.
                    int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                    idx[k++] = a; idx[k++] = d; idx[k++] = b;
                    idx[k++] = b; idx[k++] = d; idx[k++] = e;
                }
            return true;
        }
        if (vertices is null || triangles is null || triangles.Length < 3 || triangles.Length % 3 != 0)
        {
            Log.Warning($"{this}: mesh needs vertices and a triangle list of whole triangles");
            return false;
        }
        // The unsigned comparison rejects negative indices as well, as they become huge values.
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Warning($"{this}: triangle index {i} is outside the {vertices.Length} vertices");
                return false;
            }
        // Cloned so that later in-place edits by the caller cannot alter the kept mesh.
        verts = (Vector3[])vertices.Clone();
        idx = (int[])triangles.Clone();
        return true;
    }

    /// <summary>
    /// Arrays are compared by reference, so changed elements go unnoticed here. A new setting must
    /// be added both here and in CaptureSettings.
    /// </summary>
    internal override bool SettingsChanged()
        => !ReferenceEquals(vertices, builtVertices) || !ReferenceEquals(triangles, builtTriangles)
        || !ReferenceEquals(heights, builtHeights) || heightColumns != builtColumns || cellSize != builtCell || center != builtCenter;

    internal override void CaptureSettings()
    {
        builtVertices = vertices;
        builtTriangles = triangles;
        builtHeights = heights;
        builtColumns = heightColumns;
        builtCell = cellSize;
        builtCenter = center;
    }

    /// <summary>
    /// Uses the transform and centre as they are now, not as they were at the build. Appends three
    /// points per triangle, or returns false if no build has succeeded yet.
    /// </summary>
    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        if (meshIndices.Length == 0) return false;
        var t = Transform;
        foreach (int i in meshIndices) into.Add(t.TransformPoint(meshVertices[i] + center));
        return true;
    }
}
