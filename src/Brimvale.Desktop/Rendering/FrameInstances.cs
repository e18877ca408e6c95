/*
 * Flattens shapes and live particles into one array of draw entries, refilled from the start by
 * each Build. AddShape settles colour, transparency and shadow casting, then calls Add once, or
 * three times for a capsule with a straight body. Shapes come first and particles after, in list
 * order; nothing is sorted or culled here.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Every part to draw this frame, placed once: its raylib-space model matrix (colour packed in),
/// its mesh part, material, layer, and a bounding sphere for culling. Cameras then pick from it.
/// Arrays are reused frame to frame, so a steady scene allocates nothing.
/// </summary>
internal sealed class FrameInstances
{
    internal struct Entry
    {
        public Matrix4x4 Model;
        public Vector3 Centre;
        public float Radius;
        public Material? Material;
        public int Part;
        public int Layer;
        public bool Transparent;
        public bool CastsShadow;
        public bool Flash;
    }

    /// <summary>
    /// Grows by doubling and never shrinks; slots past Count keep data from earlier frames.
    /// </summary>
    private Entry[] entries = new Entry[256];
    /// <summary>
    /// Set by AddShape before it calls Add, which copies both into the entry.
    /// </summary>
    private bool castsShadow, flash; // of the shape being added

    public int Count { get; private set; }
    /// <summary>
    /// A view of the current array: read it after Build and drop it before the next one, which
    /// overwrites or replaces the array.
    /// </summary>
    public ReadOnlySpan<Entry> Entries => entries.AsSpan(0, Count);

    public void Build(IReadOnlyList<ShapeRenderer> shapes, IReadOnlyList<ParticleBurst> bursts)
    {
        Count = 0;
        for (int i = 0; i < shapes.Count; i++) AddShape(shapes[i]);
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].AliveCount > 0) AddParticles(bursts[i]);
    }

    /// <summary>
    /// The slot is not cleared, so the caller must set every field. Finish with the reference
    /// before calling again, since growing moves the entries to a new array.
    /// </summary>
    private ref Entry Next()
    {
        if (Count == entries.Length) Array.Resize(ref entries, Count * 2);
        return ref entries[Count++];
    }

    private void AddShape(ShapeRenderer s)
    {
        var color = s.DrawColor;
        if (color.A <= 0f) return;
        // The blend towards white runs from 0.45 just above zero to 0.95 at full flash, with alpha
        // kept.
        bool flash = s.FlashAmount > 0f;
        // A hit flash: the shape goes bright white (drawn unlit) and fades back to its colour.
        if (flash) color = Engine.Rendering.Color.Lerp(color, Engine.Rendering.Color.White, 0.45f + 0.5f * Math.Clamp(s.FlashAmount, 0f, 1f)) with { A = color.A };
        castsShadow = s.castShadows && s.shape != ShapeKind.Plane && color.A >= 0.999f && !(s.material?.Unlit ?? false);
        this.flash = flash;
        var world = s.Transform.LocalToWorld;
        var size = s.size;
        bool transparent = color.A < 0.999f;
        int layer = s.GameObject.Layer;
        if (s.shape == ShapeKind.Capsule)
        {
            float r = MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
            // Height includes both caps: size (1, 2, 1) gives r = 0.5 and body = 1, with caps
            // centred at +0.5 and -0.5. Without a body, one stretched sphere is enough.
            float body = MathF.Abs(size.Y) - 2f * r;
            int sphere = ShapeMeshes.Part(ShapeKind.Sphere), cyl = ShapeMeshes.Part(ShapeKind.Cylinder);
            if (body <= 1e-4f)
            {
                Add(sphere, s.material, transparent, layer, size, Vector3.Zero, world, color);
                return;
            }
            var cap = new Vector3(size.X, 2f * r, size.Z);
            Add(cyl, s.material, transparent, layer, new Vector3(size.X, body, size.Z), Vector3.Zero, world, color);
            Add(sphere, s.material, transparent, layer, cap, new Vector3(0f, body * 0.5f, 0f), world, color);
            Add(sphere, s.material, transparent, layer, cap, new Vector3(0f, -body * 0.5f, 0f), world, color);
            return;
        }
        Add(ShapeMeshes.Part(s.shape), s.material, transparent, layer, size, Vector3.Zero, world, color);
    }

    private void Add(int part, Material? material, bool transparent, int layer, Vector3 scale, Vector3 offset, in Matrix4x4 world, Engine.Rendering.Color color)
    {
        // Unit mesh → shape size → placed in the object → the object's world pose → raylib space.
        var m = RlConvert.ToRlModel(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * world);
        ref var e = ref Next();
        // Centre and radius must be read before PackColor writes the colour into the matrix.
        e.Centre = m.Translation;
        // Just over half a unit cube's diagonal, times the longest axis, so it holds at any
        // rotation. Scale (1, 2, 1) gives about 1.73.
        e.Radius = 0.8661f * MathF.Sqrt(MathF.Max(MathF.Max(Row(m, 0), Row(m, 1)), Row(m, 2)));
        RlConvert.PackColor(ref m, color);
        e.Model = m;
        e.Part = part;
        e.Material = material;
        e.Transparent = transparent;
        e.Layer = layer;
        e.CastsShadow = castsShadow;
        e.Flash = flash;
    }

    /// <summary>
    /// Squared length of one axis, so Add needs a single square root for the largest.
    /// </summary>
    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    private void AddParticles(ParticleBurst burst)
    {
        float size = burst.size;
        int layer = burst.GameObject.Layer;
        foreach (ref readonly var p in burst.Particles)
        {
            var c = burst.ColorOf(p);
            if (c.A <= 0.004f) continue;
            var pos = RlConvert.ToRl(p.Position);
            // The position is already in raylib's space, so this matrix skips ToRlModel.
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos);
            RlConvert.PackColor(ref m, c);
            ref var e = ref Next();
            e.Model = m;
            e.Centre = pos;
            e.Radius = size * 0.5f;
            e.Part = ShapeMeshes.ParticlePart;
            e.Material = null;
            e.Transparent = true;
            e.Layer = layer;
            e.CastsShadow = false;
            e.Flash = false;
        }
    }
}
