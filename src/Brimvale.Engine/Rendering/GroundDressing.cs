using System.Numerics;

namespace Brimvale.Engine.Rendering;

public enum DressingKind
{
    GrassTufts,
    Stones,
    Flowers,
    SnowDrifts,
    Reeds,
}

/// <summary>
/// Small things scattered over the ground (grass tufts, stones, flowers, snow drifts, reeds): a
/// designer sets how many over what area and the window bakes them into a few large batches once,
/// so thousands cost about as much as one shape. They are scenery only: no colliders, no shadows
/// cast. Placement is fixed by <see cref="seed"/>, so every run shows the same meadow.
/// </summary>
public sealed class GroundDressing : Component
{
    public DressingKind kind = DressingKind.GrassTufts;
    public int count = 300;

    /// <summary>Width and depth of the area (X, Z), centred on the object.</summary>
    public Vector2 area = new(50f, 50f);

    /// <summary>Places nothing within this radius of <see cref="clearCentre"/> (paths, arenas, start points).</summary>
    public float clearRadius;
    public Vector2 clearCentre;

    /// <summary>Rectangles kept bare, each [centre X, centre Z, width, depth] in the world (paths, fields, ponds, floors).</summary>
    public List<Vector4> clearAreas = new();

    public int seed = 1;

    /// <summary>Colours picked between per piece; flowers use <see cref="accentColor"/> for their heads.</summary>
    public Color color = new(0.32f, 0.55f, 0.2f);
    public Color color2 = new(0.45f, 0.66f, 0.26f);
    public Color accentColor = new(0.95f, 0.85f, 0.3f);

    /// <summary>Scale of one piece (1 = the kind's usual size), each varied by ±30 %.</summary>
    public float size = 1f;

    internal int registryIndex = -1;

    /// <summary>One placed piece, in world space.</summary>
    public readonly record struct Piece(Vector3 Position, float Yaw, float Scale, float Shade);

    public const int MaxCount = 20000;

    /// <summary>Where the pieces go (the same list for the same settings and position).</summary>
    public List<Piece> Pieces()
    {
        int n = Math.Clamp(count, 0, MaxCount);
        var list = new List<Piece>(n);
        uint state = (uint)seed * 747796405u + 2891336453u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 16777216f;
        }
        var centre = Transform.Position;
        float clear2 = clearRadius * clearRadius;
        float scale = float.IsFinite(size) && size > 0f ? size : 1f;
        // A bounded number of tries: a clear circle larger than the area must not spin forever.
        for (int tries = 0; list.Count < n && tries < n * 4; tries++)
        {
            float x = (Next() - 0.5f) * area.X, z = (Next() - 0.5f) * area.Y;
            float yaw = Next() * MathF.PI * 2f, s = scale * (0.7f + 0.6f * Next()), shade = Next();
            var p = new Vector3(centre.X + x, centre.Y, centre.Z + z);
            float dx = p.X - clearCentre.X, dz = p.Z - clearCentre.Y;
            if (clearRadius > 0f && dx * dx + dz * dz < clear2) continue;
            if (InClearArea(p.X, p.Z)) continue;
            list.Add(new Piece(p, yaw, s, shade));
        }
        return list;
    }

    private bool InClearArea(float x, float z)
    {
        for (int i = 0; i < clearAreas.Count; i++)
        {
            var a = clearAreas[i];
            if (MathF.Abs(x - a.X) <= a.Z * 0.5f && MathF.Abs(z - a.Y) <= a.W * 0.5f) return true;
        }
        return false;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
