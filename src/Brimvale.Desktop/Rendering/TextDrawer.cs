using System.Numerics;
using System.Text;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Lays text out glyph by glyph with the faces' own advances, aligned inside rectangles. On screen
/// glyphs come from the UI atlas (premultiplied); while baking into the atlas they come straight
/// from the faces' own textures.
/// </summary>
internal sealed class TextDrawer(FontLibrary fonts)
{
    private const float Slant = 0.2f; // horizontal shift per pixel of height for synthetic italics

    public FontLibrary Fonts { get; } = fonts;
    public UiAtlas? Atlas { get; set; }

    /// <summary>Text on screen (premultiplied blending) with lines split at '\n'.</summary>
    public void DrawAligned(string text, RectF rect, float size, Raylib_cs.Color color, TextAnchor align, bool bold, bool italic)
        => Layout(text, rect, size, color, align, bold, italic, direct: false);

    /// <summary>
    /// Text drawn from the faces' textures with straight alpha (used while baking); false when a
    /// character the font has was not in its atlas yet (it will be from the next frame).
    /// </summary>
    public bool DrawDirect(string text, RectF rect, float size, Raylib_cs.Color color, TextAnchor align, bool bold)
    {
        incomplete = false;
        Layout(text, rect, size, color, align, bold, italic: false, direct: true);
        return !incomplete;
    }

    private bool incomplete;

    /// <summary>One line in white from the face's own textures at its own size (baking a line into the atlas).</summary>
    public bool DrawLineDirect(FontFace face, ReadOnlySpan<char> line, float x, float y, int size, bool slant)
    {
        incomplete = false;
        DrawLine(face, line, x, y, size, Raylib_cs.Color.White, slant ? Slant : 0f, direct: true);
        return !incomplete;
    }

    private void Layout(string text, RectF rect, float size, Raylib_cs.Color color, TextAnchor align, bool bold, bool italic, bool direct)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0.5f) || color.A == 0) return;
        var face = Fonts.Pick(bold, italic, out bool slant);
        if (!direct) color = QuadWriter.Premultiply(color);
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
            x = MathF.Round(x);
            float top = MathF.Round(y);
            var atlas = Atlas;
            if (!direct && atlas is not null && line.Length > 1
                && atlas.TryLine(new UiAtlas.LineKey(face, face.BucketFor(size), slant, text, start), line, this, out var baked))
            {
                // The whole line as one quad, scaled from the size it was baked at.
                float k = size / baked.Bucket;
                var src = baked.Source;
                QuadWriter.Quad(atlas.TextureId, x - UiAtlas.Pad * k, top - baked.Above * k,
                    x - UiAtlas.Pad * k + src.Width * k, top - baked.Above * k + src.Height * k,
                    atlas.Uv(src.X, src.Y), atlas.Uv(src.X + src.Width, src.Y + src.Height), color);
            }
            else DrawLine(face, line, x, top, size, color, slant ? Slant : 0f, direct);
            y += lineAdvance;
            start = end + 1;
        }
    }

    private void DrawLine(FontFace face, ReadOnlySpan<char> line, float x, float y, float size, Raylib_cs.Color color, float slant, bool direct)
    {
        float pen = x, bottom = y + size;
        var atlas = Atlas;
        int i = 0;
        while (i < line.Length)
        {
            if (Rune.DecodeFromUtf16(line[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) { rune = new Rune('?'); used = 1; }
            i += used;
            int cp = rune.Value;
            if (cp > 32)
            {
                if (!direct && atlas is not null && atlas.TryGlyph(face, cp, size, out var g))
                {
                    float scale = size / g.BaseSize;
                    float gx = pen + g.Offset.X * scale, gy = y + g.Offset.Y * scale;
                    float gw = g.Source.Width * scale, gh = g.Source.Height * scale;
                    QuadWriter.Quad(atlas.TextureId, gx, gy, gx + gw, gy + gh,
                        atlas.Uv(g.Source.X, g.Source.Y), atlas.Uv(g.Source.X + g.Source.Width, g.Source.Y + g.Source.Height),
                        color, slant * (bottom - gy), slant * (bottom - gy - gh));
                }
                // Not in the UI atlas (yet: this frame's baking time is spent, or it has no room):
                // straight from the font's own atlas.
                else if (!face.TryGlyph(cp, size, out var tex, out var src, out var off, out float scale, out float pad))
                {
                    if (face.Metrics?.HasGlyph(cp) ?? false) incomplete = true;
                }
                else
                {
                    float gx = pen + (off.X - pad) * scale, gy = y + (off.Y - pad) * scale;
                    float sw = src.Width + 2f * pad, sh = src.Height + 2f * pad;
                    var uv0 = new Vector2((src.X - pad) / tex.Width, (src.Y - pad) / tex.Height);
                    var uv1 = new Vector2((src.X - pad + sw) / tex.Width, (src.Y - pad + sh) / tex.Height);
                    QuadWriter.Quad(tex.Id, gx, gy, gx + sw * scale, gy + sh * scale, uv0, uv1, color,
                        slant * (bottom - gy), slant * (bottom - gy - sh * scale));
                }
            }
            pen += face.Advance(cp, size);
        }
    }
}
