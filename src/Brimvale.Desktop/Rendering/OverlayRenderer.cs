using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>Draws a <see cref="DrawList2D"/> in order: rectangles, sprites, text and nested clips.</summary>
internal sealed class OverlayRenderer(TextDrawer text)
{
    private readonly SpriteTessellator tess = new();
    private readonly List<RectF> clips = new();
    private int screenHeight;

    public void Draw(DrawList2D list, int width, int height)
    {
        screenHeight = height;
        clips.Clear();
        var full = new RectF(0, 0, width, height);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var clip = clips.Count > 0 ? clips[^1] : full;
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    if (Visible(c.Rect, clip) && c.Color.A > 0f) Raylib.DrawRectangleRec(RlConvert.ToRl(c.Rect), RlConvert.ToRl(c.Color));
                    break;
                case DrawKind.RectOutline:
                    if (Visible(c.Rect, clip) && c.Color.A > 0f)
                        Raylib.DrawRectangleLinesEx(RlConvert.ToRl(c.Rect), Math.Max(1f, c.Thickness), RlConvert.ToRl(c.Color));
                    break;
                case DrawKind.Sprite:
                    if (Visible(c.Rect, clip)) DrawSprite(c);
                    break;
                case DrawKind.Text:
                    if (c.Text is not null && Visible(c.Rect, clip))
                        text.DrawAligned(c.Text, c.Rect, c.FontSize, RlConvert.ToRl(c.Color), c.Align, c.Bold, c.Italic);
                    break;
                case DrawKind.PushClip:
                    clips.Add(Intersect(clip, c.Rect));
                    Scissor(clips[^1]);
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    if (clips.Count > 0) Scissor(clips[^1]);
                    else EndScissor();
                    break;
            }
        }
        if (clips.Count > 0) EndScissor();
        clips.Clear();
    }

    private void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite;
        tess.Build(c.Rect, sprite, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
        Emit(tess.Triangles);
        if (sprite?.Glyph is { Length: > 0 } glyph && (c.Fill == FillMethod.None || c.FillAmount > 0f))
        {
            var color = sprite.GlyphColor * c.Color;
            float size = Math.Max(1f, sprite.GlyphSize * c.Rect.Height);
            text.DrawAligned(glyph, c.Rect, size, RlConvert.ToRl(color), TextAnchor.MiddleCenter, bold: true, italic: false);
        }
    }

    /// <summary>Coloured triangles through raylib's batch, in chunks it can always take.</summary>
    internal static void Emit(IReadOnlyList<SpriteTessellator.Vertex> verts)
    {
        const int Chunk = 3 * 1024;
        for (int start = 0; start < verts.Count; start += Chunk)
        {
            int end = Math.Min(verts.Count, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < end; i++)
            {
                var v = verts[i];
                var (r, g, b, a) = v.C.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.Vertex2f(v.P.X, v.P.Y);
            }
            Rlgl.End();
        }
    }

    private static bool Visible(RectF r, RectF clip)
        => r.Width > 0f && r.Height > 0f && r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>Clips to a window rectangle (top-left origin); GL counts scissor rows from the bottom.</summary>
    private void Scissor(RectF r)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(r.YMax) - y;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, screenHeight - (y + h), Math.Max(0, w), Math.Max(0, h));
    }

    private static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
