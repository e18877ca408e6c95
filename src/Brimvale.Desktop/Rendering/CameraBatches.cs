using System.Numerics;
using Brimvale.Engine;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// What one camera draws: the frame's parts it sees (its layers, inside its view), bucketed into
/// instanced batches by mesh part, level of detail and material, opaque ones first, all uploaded
/// into one buffer. Culling and detail come from each part's bounding sphere.
/// </summary>
internal sealed class CameraBatches : IDisposable
{
    internal sealed class Batch
    {
        public int Part, Level, Made;
        public Material? Material;
        public bool Transparent;
        public bool Flash;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    /// <summary>Camera axes and projection in raylib space, for culling.</summary>
    internal struct View
    {
        public Vector3 Eye, Right, Up, Forward;
        public float Near, Far, TanX, TanY, PixelsPerUnit; // ortho: pixels per unit; perspective: pixels per unit at depth 1
        public bool Ortho;
        public float HalfWidth, HalfHeight; // ortho extents
        public int Mask;
    }

    private readonly List<Batch> batches = new();
    private readonly List<Batch> drawOrder = new();
    private readonly Dictionary<(int, int, Material?, bool, bool), Batch> byKey = new();
    private readonly MergedGeometry merged = new();

    public IReadOnlyList<Batch> All => batches;
    public MergedGeometry Geometry => merged;
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>
    /// Picks and merges what the view sees. A shadow view takes only shadow casters and no
    /// scenery; a camera view adds the baked ground dressing after the shapes.
    /// </summary>
    public void Build(FrameInstances frame, in View v, ShapeMeshes meshes, bool shadowView = false, IReadOnlyList<DressingBaker.Tile>? dressing = null)
    {
        foreach (var b in batches) b.Count = 0;
        Drawn = Culled = 0;
        foreach (ref readonly var e in frame.Entries)
        {
            if ((v.Mask & (1 << e.Layer)) == 0) continue;
            if (shadowView && !e.CastsShadow) continue;
            var d = e.Centre - v.Eye;
            float z = Vector3.Dot(d, v.Forward), x = Vector3.Dot(d, v.Right), y = Vector3.Dot(d, v.Up);
            float r = e.Radius;
            if (z < v.Near - r || z > v.Far + r) { Culled++; continue; }
            float pixels;
            if (v.Ortho)
            {
                if (MathF.Abs(x) > v.HalfWidth + r || MathF.Abs(y) > v.HalfHeight + r) { Culled++; continue; }
                pixels = 2f * r * v.PixelsPerUnit;
            }
            else
            {
                // Distance outside each side plane, with the planes' normals normalised.
                float kx = 1f / MathF.Sqrt(1f + v.TanX * v.TanX), ky = 1f / MathF.Sqrt(1f + v.TanY * v.TanY);
                if ((MathF.Abs(x) - z * v.TanX) * kx > r || (MathF.Abs(y) - z * v.TanY) * ky > r) { Culled++; continue; }
                pixels = z > 0.01f ? 2f * r * v.PixelsPerUnit / z : float.MaxValue;
            }
            int level = ShapeMeshes.LevelFor(pixels);
            Get(e.Part, level, e.Material, e.Transparent, e.Flash).Add(e.Model);
            Drawn++;
        }
        // Opaque parts with the same surface side by side, so their runs draw as one; then the
        // see-through parts in their own order, and the ground's dressing last (over a level's
        // see-through ground cover, as it always was).
        drawOrder.Clear();
        foreach (var b in batches)
            if (b.Count > 0 && !b.Transparent) drawOrder.Add(b);
        drawOrder.Sort(CompareSurfaces);
        merged.Begin();
        foreach (var b in drawOrder) Append(b, meshes);
        foreach (var b in batches)
            if (b.Count > 0 && b.Transparent) Append(b, meshes);
        if (dressing is not null && dressing.Count > 0)
        {
            merged.BeginRun(null, unlit: false, transparent: false, noRim: true);
            for (int i = 0; i < dressing.Count; i++)
            {
                var t = dressing[i];
                if ((v.Mask & (1 << t.Layer)) == 0 || !Sees(v, t.Centre, t.Radius)) continue;
                merged.AddBaked(t.Mesh);
            }
        }
        merged.Upload();
    }

    private void Append(Batch b, ShapeMeshes meshes)
    {
        merged.BeginRun(b.Material, Unlit(b), b.Transparent, noRim: b.Part == ShapeMeshes.Part(ShapeKind.Plane));
        var mesh = meshes.Get(b.Part, b.Level);
        for (int i = 0; i < b.Count; i++) merged.Add(mesh, b.Transforms[i]);
    }

    private static bool Unlit(Batch b) => b.Part == ShapeMeshes.ParticlePart || b.Flash || (b.Material?.Unlit ?? false);

    /// <summary>Orders batches by what the shader needs for them (surface, pattern, emission, rim), then by when they were first made.</summary>
    private static int CompareSurfaces(Batch a, Batch b)
    {
        int c = Unlit(a).CompareTo(Unlit(b));
        if (c != 0) return c;
        var ma = a.Material;
        var mb = b.Material;
        c = (ma?.Water ?? false).CompareTo(mb?.Water ?? false);
        if (c != 0) return c;
        c = (ma?.Variation ?? 0f).CompareTo(mb?.Variation ?? 0f);
        if (c != 0) return c;
        var ea = ma?.Emission ?? EColor.Black;
        var eb = mb?.Emission ?? EColor.Black;
        c = ea.R.CompareTo(eb.R);
        if (c == 0) c = ea.G.CompareTo(eb.G);
        if (c == 0) c = ea.B.CompareTo(eb.B);
        if (c != 0) return c;
        c = (a.Part == ShapeMeshes.Part(ShapeKind.Plane)).CompareTo(b.Part == ShapeMeshes.Part(ShapeKind.Plane));
        if (c != 0) return c;
        return a.Made.CompareTo(b.Made);
    }

    private static bool Sees(in View v, Vector3 centre, float r)
    {
        var d = centre - v.Eye;
        float z = Vector3.Dot(d, v.Forward), x = Vector3.Dot(d, v.Right), y = Vector3.Dot(d, v.Up);
        if (z < v.Near - r || z > v.Far + r) return false;
        if (v.Ortho) return MathF.Abs(x) <= v.HalfWidth + r && MathF.Abs(y) <= v.HalfHeight + r;
        float kx = 1f / MathF.Sqrt(1f + v.TanX * v.TanX), ky = 1f / MathF.Sqrt(1f + v.TanY * v.TanY);
        return (MathF.Abs(x) - z * v.TanX) * kx <= r && (MathF.Abs(y) - z * v.TanY) * ky <= r;
    }

    private Batch Get(int part, int level, Material? material, bool transparent, bool flash)
    {
        var key = (part, level, material, transparent, flash);
        if (!byKey.TryGetValue(key, out var b))
        {
            b = new Batch { Part = part, Level = level, Material = material, Transparent = transparent, Flash = flash, Made = byKey.Count };
            byKey[key] = b;
            // Opaque batches first, so see-through ones blend over a finished scene.
            int at = batches.Count;
            if (!transparent) { at = 0; while (at < batches.Count && !batches[at].Transparent) at++; }
            batches.Insert(at, b);
        }
        return b;
    }

    public void Dispose() => merged.Dispose();
}
