using System.Numerics;
using Raylib_cs;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Our world is left-handed (+Z forward), raylib's is right-handed, so every position and
/// direction crossing over has its Z negated. Mirroring both the world and the handedness leaves
/// the picture un-mirrored: +X still shows to the right when looking along +Z.
/// </summary>
internal static class RlConvert
{
    /// <summary>Negates Z (row-vector matrix of System.Numerics).</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A local-to-world matrix of ours (row vectors) as a raylib-space model matrix, conjugated by
    /// the Z flip so triangle winding is kept. Still row-vector form: its memory order is the
    /// column-major order GL reads instance attributes in.
    /// </summary>
    public static Matrix4x4 ToRlModel(in Matrix4x4 ourLocalToWorld) => FlipZ * ourLocalToWorld * FlipZ;

    /// <summary>
    /// Stores a colour in the last column of a row-vector model matrix, which is always
    /// (0, 0, 0, 1) for our transforms; the lit shader reads it back as the instance colour and
    /// restores the column.
    /// </summary>
    public static void PackColor(ref Matrix4x4 model, EColor c)
    {
        model.M14 = c.R;
        model.M24 = c.G;
        model.M34 = c.B;
        model.M44 = c.A;
    }

    public static Rectangle ToRl(Brimvale.Engine.Rendering.RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
