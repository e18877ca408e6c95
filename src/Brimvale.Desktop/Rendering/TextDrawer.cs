using System.Numerics;
using System.Text;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>Draws text runs glyph by glyph with the faces' own advances, aligned inside rectangles.</summary>
internal sealed class TextDrawer(FontLibrary fonts)
{
    private const float Slant = 0.2f; // horizontal shift per unit of height for synthetic italics

    public FontLibrary Fonts { get; } = fonts;

    /// <summary>Lays the text (lines split at '\n') inside <paramref name="rect"/> by <paramref name="align"/>.</summary>
    public void DrawAligned(string text, RectF rect, float size, Raylib_cs.Color color, TextAnchor align, bool bold, bool italic)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0.5f) || color.A == 0) return;
        var face = Fonts.Pick(bold, italic, out bool slant);
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float lineAdvance = TrueTypeMetrics.LineAdvance(size);
        float total = size + (lines - 1) * lineAdvance;
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            float w = face.Measure(line, size).X;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            DrawLine(face, line, MathF.Round(x), MathF.Round(y), size, color, slant);
            y += lineAdvance;
            start = end + 1;
        }
    }

    /// <summary>One line with its top-left corner at (x, y).</summary>
    public void DrawLine(FontFace face, ReadOnlySpan<char> line, float x, float y, float size, Raylib_cs.Color color, bool slant)
    {
        float pen = x;
        int i = 0;
        while (i < line.Length)
        {
            if (Rune.DecodeFromUtf16(line[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) { rune = new Rune('?'); used = 1; }
            i += used;
            int cp = rune.Value;
            if (cp > 32 && face.TryGlyph(cp, size, out var tex, out var src, out var off, out float scale, out float pad))
                Quad(tex, src, pen + (off.X - pad) * scale, y + (off.Y - pad) * scale, scale, pad, color, slant ? Slant : 0f, y + size);
            pen += face.Advance(cp, size);
        }
    }

    /// <summary>A textured quad, leaning right by <paramref name="slant"/> pixels per pixel above the line's bottom.</summary>
    private static void Quad(Texture2D tex, Rectangle src, float x, float y, float scale, float pad, Raylib_cs.Color color, float slant, float lineBottom)
    {
        float sx = src.X - pad, sy = src.Y - pad, sw = src.Width + 2f * pad, sh = src.Height + 2f * pad;
        float w = sw * scale, h = sh * scale;
        float tw = tex.Width, th = tex.Height;
        float topShift = slant * (lineBottom - y), bottomShift = slant * (lineBottom - (y + h));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(sx / tw, sy / th); Rlgl.Vertex2f(x + topShift, y);
        Rlgl.TexCoord2f(sx / tw, (sy + sh) / th); Rlgl.Vertex2f(x + bottomShift, y + h);
        Rlgl.TexCoord2f((sx + sw) / tw, (sy + sh) / th); Rlgl.Vertex2f(x + w + bottomShift, y + h);
        Rlgl.TexCoord2f((sx + sw) / tw, sy / th); Rlgl.Vertex2f(x + w + topShift, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
