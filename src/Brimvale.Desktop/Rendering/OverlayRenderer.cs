/*
 * Walks the command list once, in order, and turns each command into geometry for raylib's batch,
 * between the atlas's BeginPremultiplied and EndPremultiplied. The innermost clip rectangle is
 * kept on a stack and used twice: to skip commands wholly outside it, and as the scissor that cuts
 * those crossing its edge. Plain rectangles sample the atlas's white area, so they use the same
 * texture as baked sprites. Draw has to set screenHeight before any clip is pushed, because ToGl
 * flips rows with it.
 */
using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList2D"/> in order: rectangles, sprites, text and nested clips. Sprites
/// come from the UI atlas as one quad each (a partial fill cuts the quad); one that cannot be
/// baked is drawn from its triangles instead.
/// </summary>
internal sealed class OverlayRenderer(TextDrawer text, UiAtlas atlas)
{
    private readonly SpriteTessellator tess = new();
    /// <summary>
    /// Each entry is already cut to the ones beneath it, so the last alone is the clip in force.
    /// </summary>
    private readonly List<RectF> clips = new();
    private int screenHeight;

    public void Draw(DrawList2D list, int width, int height)
    {
        screenHeight = height;
        clips.Clear();
        var full = new RectF(0, 0, width, height);
        var commands = list.Commands;
        atlas.BeginPremultiplied();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var clip = clips.Count > 0 ? clips[^1] : full;
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    if (Visible(c.Rect, clip) && c.Color.A > 0f) Solid(c.Rect, QuadWriter.Premultiply(c.Color));
                    break;
                case DrawKind.RectOutline:
                    if (Visible(c.Rect, clip) && c.Color.A > 0f) Outline(c.Rect, Math.Max(1f, c.Thickness), QuadWriter.Premultiply(c.Color));
                    break;
                case DrawKind.Sprite:
                    if (Visible(c.Rect, clip)) DrawSprite(c);
                    break;
                case DrawKind.Text:
                    if (c.Text is not null && Visible(c.Rect, clip))
                        text.DrawAligned(c.Text, c.Rect, c.FontSize, RlConvert.ToRl(c.Color), c.Align, c.Bold, c.Italic);
                    break;
                case DrawKind.PushClip:
                    // Pushed even when nothing of it is left, so that the matching PopClip removes
                    // this entry and not its parent.
                    clips.Add(Intersect(clip, c.Rect));
                    atlas.SetScissor(ToGl(clips[^1]));
                    break;
                case DrawKind.PopClip:
                    // A pop without a push is ignored.
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    atlas.SetScissor(clips.Count > 0 ? ToGl(clips[^1]) : null);
                    break;
            }
        }
        // Pushes left open by the list must not leave their scissor on for later drawing.
        if (clips.Count > 0) atlas.SetScissor(null);
        clips.Clear();
        // The batch is drawn with the blend state current at the flush, so this has to come before
        // EndPremultiplied.
        Rlgl.DrawRenderBatchActive();
        atlas.EndPremultiplied();
    }

    private void Solid(RectF r, Raylib_cs.Color premultiplied)
    {
        var w = atlas.White;
        // One point in the middle of the white area serves for all corners, so texture filtering
        // does not reach its neighbours.
        var uv = atlas.Uv(w.X + w.Width * 0.5f, w.Y + w.Height * 0.5f);
        QuadWriter.Quad(atlas.TextureId, r.X, r.Y, r.XMax, r.YMax, uv, uv, premultiplied);
    }

    private void Outline(RectF r, float t, Raylib_cs.Color premultiplied)
    {
        // At most half the shorter side: a 10 × 4 rectangle with t = 3 gets t = 2, and the side
        // strips shrink to zero height instead of going negative.
        t = Math.Min(t, Math.Min(r.Width, r.Height) * 0.5f);
        Solid(new RectF(r.X, r.Y, r.Width, t), premultiplied);
        Solid(new RectF(r.X, r.YMax - t, r.Width, t), premultiplied);
        // The sides fit between the top and bottom strips, so a translucent outline has no corner
        // blended twice.
        Solid(new RectF(r.X, r.Y + t, t, r.Height - 2 * t), premultiplied);
        Solid(new RectF(r.XMax - t, r.Y + t, t, r.Height - 2 * t), premultiplied);
    }

    private void DrawSprite(in DrawCommand c)
    {
        // The negated test also rejects a NaN amount.
        if (c.Fill != FillMethod.None && !(c.FillAmount > 0f)) return;
        var tint = QuadWriter.Premultiply(c.Color);
        var r = c.Rect;
        var sprite = c.Sprite;
        if (sprite is null)
        {
            // No picture: a plain tinted rectangle, still honouring the fill.
            var w = atlas.White;
            var uv = atlas.Uv(w.X + w.Width * 0.5f, w.Y + w.Height * 0.5f);
            tess.BuildClippedQuad(r, r, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
            QuadWriter.ClippedQuad(tess.Triangles, atlas.TextureId, r, uv, uv, tint);
            return;
        }
        // The baked size can differ from the wanted one, and sx and sy below make up for it: width
        // 50 with bw = 40 gives sx = 1.25.
        int bw = UiAtlas.Quantise(r.Width), bh = UiAtlas.Quantise(r.Height);
        if (atlas.TrySprite(sprite, bw, bh, tess, text, out var slot))
        {
            // The baked picture has a margin of Pad pixels all round; scale it with the sprite.
            float sx = r.Width / bw, sy = r.Height / bh;
            var quad = new RectF(r.X - UiAtlas.Pad * sx, r.Y - UiAtlas.Pad * sy, slot.Width * sx, slot.Height * sy);
            var uv0 = atlas.Uv(slot.X, slot.Y);
            var uv1 = atlas.Uv(slot.X + slot.Width, slot.Y + slot.Height);
            if (c.Fill == FillMethod.None || c.FillAmount >= 1f)
                QuadWriter.Quad(atlas.TextureId, quad.X, quad.Y, quad.XMax, quad.YMax, uv0, uv1, tint);
            else
            {
                // The quad includes the margin and fixes the texture positions, while r is the
                // sprite's own area.
                tess.BuildClippedQuad(quad, r, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
                QuadWriter.ClippedQuad(tess.Triangles, atlas.TextureId, quad, uv0, uv1, tint);
            }
            return;
        }
        // Too large to bake (or too many new ones this frame): draw its triangles.
        tess.Build(r, sprite, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
        var white = atlas.White;
        // Build was given the plain c.Color, so premultiplying happens here, per vertex.
        QuadWriter.Triangles(tess.Triangles, atlas.TextureId, atlas.Uv(white.X + white.Width * 0.5f, white.Y + white.Height * 0.5f), premultiply: true);
        if (sprite.Glyph is { Length: > 0 } glyph)
            text.DrawAligned(glyph, r, Math.Max(1f, sprite.GlyphSize * r.Height), RlConvert.ToRl(sprite.GlyphColor * c.Color), TextAnchor.MiddleCenter, bold: true, italic: false);
    }

    /// <summary>
    /// Rectangles that only touch the clip's edge do not count as visible.
    /// </summary>
    private static bool Visible(RectF r, RectF clip)
        => r.Width > 0f && r.Height > 0f && r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        // Spans 0–100 and 60–160 give 60 with width 40; for disjoint ones the negative width
        // becomes 0.
        return new RectF(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>A window rectangle (top-left origin) as GL scissor pixels, rows counted from the bottom.</summary>
    private (int, int, int, int) ToGl(RectF r)
    {
        // Rounds outward to keep partly covered pixels: 10.4 to 20.2 becomes x = 10, w = 11.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(r.YMax) - y;
        // With a height of 600, y = 100 and h = 50 give a bottom row of 450.
        return (x, screenHeight - (y + h), w, h);
    }
}
