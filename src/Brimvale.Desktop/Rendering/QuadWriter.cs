using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Writes textured quads and triangles into raylib's batch, always in quad mode (a triangle is a
/// quad with its last corner repeated), so consecutive 2D items never split the batch.
/// </summary>
internal static class QuadWriter
{
    public static Raylib_cs.Color Premultiply(Raylib_cs.Color c)
    {
        int a = c.A;
        return new Raylib_cs.Color((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), (byte)a);
    }

    public static Raylib_cs.Color Premultiply(Engine.Rendering.Color c) => Premultiply(RlConvert.ToRl(c));

    /// <summary>An axis-aligned quad; the colour is used as given.</summary>
    public static void Quad(uint texture, float x0, float y0, float x1, float y1, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color, float slantTop = 0f, float slantBottom = 0f)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(x0 + slantTop, y0);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(x0 + slantBottom, y1);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(x1 + slantBottom, y1);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(x1 + slantTop, y0);
        Rlgl.End();
    }

    /// <summary>Coloured triangles all sampling one texel (a white one).</summary>
    public static void Triangles(IReadOnlyList<SpriteTessellator.Vertex> verts, uint texture, Vector2 uv, bool premultiply)
    {
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + Math.Min(k, 2)];
                var c = RlConvert.ToRl(v.C);
                if (premultiply) c = Premultiply(c);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(v.P.X, v.P.Y);
            }
            Rlgl.End();
        }
    }

    /// <summary>Triangles cut from a textured quad: each corner's texture position follows from where it lies in the quad.</summary>
    public static void ClippedQuad(IReadOnlyList<SpriteTessellator.Vertex> verts, uint texture, RectF quad, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color)
    {
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int k = 0; k < 4; k++)
            {
                var p = verts[i + Math.Min(k, 2)].P;
                float tx = (p.X - quad.X) / quad.Width, ty = (p.Y - quad.Y) / quad.Height;
                Rlgl.TexCoord2f(uv0.X + (uv1.X - uv0.X) * tx, uv0.Y + (uv1.Y - uv0.Y) * ty);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
    }
}
