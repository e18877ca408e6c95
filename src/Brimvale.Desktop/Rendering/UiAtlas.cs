using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One texture for everything drawn in 2D: sprites baked once at the size they are shown, the
/// glyphs in use, and a white block for plain rectangles. With a single texture the whole 2D
/// layer goes to the GPU as one draw call, and a sprite costs two triangles however detailed its
/// shape. Contents are stored with premultiplied alpha, so the 2D pass blends premultiplied.
/// When the texture fills up it is cleared and refilled on demand. The atlas also keeps the 2D
/// pass's scissor and blending, which it restores after baking into the texture mid-frame.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Size = 2048;
    public const int Pad = 2;
    public const int MaxBakeSide = 1024;

    internal readonly record struct GlyphSlot(Rectangle Source, Vector2 Offset, float BaseSize);

    private readonly Dictionary<(Sprite, int, int), Rectangle> sprites = new();
    private readonly Dictionary<(FontFace, int, int), GlyphSlot> glyphs = new();
    private readonly HashSet<(FontFace, int, int)> missingGlyphs = new();
    private readonly Dictionary<LineKey, LineSlot> lines = new();
    private readonly Dictionary<LineKey, (int LastFrame, int Streak)> lineSightings = new();
    private int frame;

    /// <summary>A line of text as drawn: face, atlas size, slant, and the text (its line starting at <c>Start</c>).</summary>
    internal readonly record struct LineKey(FontFace Face, int Bucket, bool Slant, string Text, int Start);

    /// <summary>A baked line: where it sits in the atlas and how far its picture starts above the line's top.</summary>
    internal readonly record struct LineSlot(Rectangle Source, float Above, int Bucket);

    /// <summary>Frames a line must stay the same before it is baked (text that changes every frame never is).</summary>
    public const int LineSteadyFrames = 8;
    private const int MaxLineBakesPerFrame = 24;
    private RenderTexture2D target;
    private int shelfX, shelfY, shelfHeight;
    private bool baking;
    private bool premultiplied;
    private (int X, int Y, int W, int H)? scissor;

    public UiAtlas()
    {
        target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Reset();
    }

    public uint TextureId => target.Texture.Id;
    public Rectangle White { get; private set; }
    public int Resets { get; private set; }

    public Vector2 Uv(float x, float y) => new(x / Size, 1f - y / Size); // render textures are stored bottom-up

    /// <summary>
    /// Time one frame may spend baking. What is new in a frame draws directly in it and is baked at
    /// the start of the next one, all in one visit to the atlas before anything else is drawn (a
    /// software GL waits for all earlier drawing each time the target switches mid-frame). Past the
    /// budget the rest waits a frame, so a screen full of new text spreads over a few frames.
    /// </summary>
    public const double BakeBudgetMs = 6.0;

    private readonly List<(Sprite Sprite, int W, int H)> pendingSprites = new();
    private readonly HashSet<(Sprite, int, int)> queuedSprites = new();
    private readonly List<(LineKey Key, string Line)> pendingLines = new();
    private readonly HashSet<LineKey> queuedLines = new();
    private readonly List<(FontFace Face, int Cp, int Bucket)> pendingGlyphs = new();
    private readonly HashSet<(FontFace, int, int)> queuedGlyphs = new();
    private SpriteTessellator? bakeTess;
    private TextDrawer? bakeText;
    private long bakeTicks;
    private long bakeStart;

    /// <summary>The frame buffer to go back to after a bake (the 3D views' target while world labels draw), 0 for the window.</summary>
    public uint ReturnFramebuffer { get; set; }

    /// <summary>Start of a frame, before anything is drawn: bakes what the last frame met.</summary>
    public void BeginFrame()
    {
        bakeTicks = 0;
        frame++;
        BakePending();
        if (frame % 120 == 0)
        {
            // Forget lines not drawn for a while, so changing text does not pile up.
            List<LineKey>? stale = null;
            foreach (var (k, v) in lineSightings)
                if (frame - v.LastFrame > 120) (stale ??= new()).Add(k);
            if (stale is not null) foreach (var k in stale) lineSightings.Remove(k);
        }
    }

    /// <summary>
    /// A whole line of text as one picture, once it has been drawn unchanged for
    /// <see cref="LineSteadyFrames"/> frames; false means draw it glyph by glyph this frame.
    /// </summary>
    public bool TryLine(in LineKey key, ReadOnlySpan<char> line, TextDrawer text, out LineSlot slot)
    {
        if (lines.TryGetValue(key, out slot)) return true;
        int streak = 1;
        if (lineSightings.TryGetValue(key, out var seen))
        {
            if (seen.LastFrame == frame) return false; // drawn twice this frame: count once
            streak = seen.LastFrame == frame - 1 ? seen.Streak + 1 : 1;
        }
        lineSightings[key] = (frame, streak);
        if (streak < LineSteadyFrames || queuedLines.Contains(key) || pendingLines.Count >= MaxLineBakesPerFrame * 4) return false;
        bakeText = text;
        queuedLines.Add(key);
        pendingLines.Add((key, line.ToString()));
        return false;
    }

    private void BakeLine(in LineKey key, string line)
    {
        if (lines.ContainsKey(key) || bakeText is null) return;
        float width = key.Face.Measure(line, key.Bucket).X + (key.Slant ? 0.25f * key.Bucket : 0f);
        float above = MathF.Ceiling(0.2f * key.Bucket), below = MathF.Ceiling(0.15f * key.Bucket);
        int w = (int)MathF.Ceiling(width) + 2 * Pad, h = (int)(key.Bucket + above + below) + 2 * Pad;
        if (w > MaxBakeSide || !Room(w, h, out var room)) return;
        BeginBake();
        bool complete = bakeText.DrawLineDirect(key.Face, line, room.X + Pad, room.Y + Pad + above, key.Bucket, key.Slant);
        if (!complete) return;
        lines[key] = new LineSlot(room, above + Pad, key.Bucket);
        lineSightings.Remove(key);
    }

    // ---- 2D pass state ------------------------------------------------------------------------

    public void BeginPremultiplied()
    {
        premultiplied = true;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndPremultiplied()
    {
        premultiplied = false;
        Raylib.EndBlendMode();
    }

    /// <summary>Scissor in GL pixels (rows from the bottom), or none.</summary>
    public void SetScissor((int X, int Y, int W, int H)? rect)
    {
        Rlgl.DrawRenderBatchActive();
        scissor = rect;
        ApplyScissor();
    }

    private void ApplyScissor()
    {
        if (scissor is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, Math.Max(0, r.W), Math.Max(0, r.H));
        }
        else Rlgl.DisableScissorTest();
    }

    // ---- baking -------------------------------------------------------------------------------

    private void BeginBake()
    {
        if (baking) return;
        baking = true;
        bakeStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive(); // quads already emitted draw with the atlas as it was
        if (premultiplied) Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(target);
        // Straight-alpha drawing lands premultiplied: colour by source alpha, alpha added over.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndBake()
    {
        if (!baking) return;
        baking = false;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (ReturnFramebuffer != 0) GlNative.BindFramebuffer(GlNative.Framebuffer, ReturnFramebuffer);
        if (premultiplied) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        ApplyScissor();
        bakeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - bakeStart;
    }

    private void Reset()
    {
        sprites.Clear();
        lines.Clear();
        glyphs.Clear();
        missingGlyphs.Clear();
        shelfX = shelfY = shelfHeight = 0;
        Resets++;
        BeginBake();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        TryAllocate(8, 8, out var w);
        Raylib.DrawRectangleRec(w, Raylib_cs.Color.White);
        EndBake();
        White = new Rectangle(w.X + 3, w.Y + 3, 2, 2);
    }

    /// <summary>Shelf packing: left to right in rows, a new row when one is full.</summary>
    private bool TryAllocate(int w, int h, out Rectangle slot)
    {
        slot = default;
        if (w > Size || h > Size) return false;
        if (shelfX + w > Size) { shelfY += shelfHeight; shelfX = 0; shelfHeight = 0; }
        if (shelfY + h > Size) return false;
        slot = new Rectangle(shelfX, shelfY, w, h);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>A room of w × h, clearing the atlas once if it is full; false when it still does not fit.</summary>
    private bool Room(int w, int h, out Rectangle slot)
    {
        if (TryAllocate(w, h, out slot)) return true;
        Reset();
        return TryAllocate(w, h, out slot);
    }

    /// <summary>Baked sizes are rounded up a little, so a sprite that animates its size reuses bakes.</summary>
    public static int Quantise(float pixels)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(pixels - 0.01f));
        int step = n <= 64 ? 2 : n <= 256 ? 4 : 8;
        return (n + step - 1) / step * step;
    }

    /// <summary>
    /// The atlas picture of a sprite at w × h pixels (plus <see cref="Pad"/> all round), baking it on
    /// first use; false when it is too large or this frame has baked enough (draw it directly then).
    /// </summary>
    public bool TrySprite(Sprite sprite, int w, int h, SpriteTessellator tess, TextDrawer text, out Rectangle slot)
    {
        if (sprites.TryGetValue((sprite, w, h), out slot)) return true;
        if (w > MaxBakeSide || h > MaxBakeSide) return false;
        bakeTess = tess;
        bakeText = text;
        if (queuedSprites.Add((sprite, w, h))) pendingSprites.Add((sprite, w, h));
        return false;
    }

    private void BakeSprite(Sprite sprite, int w, int h)
    {
        if (sprites.ContainsKey((sprite, w, h)) || bakeTess is null || bakeText is null) return;
        if (!Room(w + 2 * Pad, h + 2 * Pad, out var slot)) return;
        BeginBake(); // again: making room may have cleared the atlas, which ends a visit
        var r = new RectF(slot.X + Pad, slot.Y + Pad, w, h);
        bakeTess.Build(r, sprite, Engine.Rendering.Color.White);
        // Never sample the atlas while drawing into it: plain shapes use raylib's white texture.
        QuadWriter.Triangles(bakeTess.Triangles, Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f), premultiply: false);
        bool complete = true;
        if (sprite.Glyph is { Length: > 0 } glyph)
            complete = bakeText.DrawDirect(glyph, r, Math.Max(1f, sprite.GlyphSize * h), RlConvert.ToRl(sprite.GlyphColor), TextAnchor.MiddleCenter, bold: true);
        if (complete) sprites[(sprite, w, h)] = slot; // else baked again once the glyph is in the font's atlas
    }

    /// <summary>
    /// Bakes everything still queued now, whatever the time (the frame that loads a scene: its
    /// first frames of play then find the new screen's pictures ready).
    /// </summary>
    public void BakeAllPending()
    {
        budgetMs = double.PositiveInfinity;
        try { BakePending(); }
        finally { budgetMs = BakeBudgetMs; }
    }

    /// <summary>One visit to the atlas for everything queued, within the frame's budget.</summary>
    private void BakePending()
    {
        if (pendingSprites.Count == 0 && pendingLines.Count == 0 && pendingGlyphs.Count == 0) return;
        BeginBake();
        int s = 0, g = 0, l = 0;
        for (; g < pendingGlyphs.Count && !OverBudgetNow(); g++)
        {
            BeginBake();
            var (face, cp, bucket) = pendingGlyphs[g];
            BakeGlyph(face, cp, bucket);
            queuedGlyphs.Remove((face, bucket, cp));
        }
        for (; s < pendingSprites.Count && !OverBudgetNow(); s++)
        {
            var (sprite, w, h) = pendingSprites[s];
            BakeSprite(sprite, w, h);
            queuedSprites.Remove((sprite, w, h));
        }
        for (; l < pendingLines.Count && !OverBudgetNow(); l++)
        {
            BeginBake();
            var (key, line) = pendingLines[l];
            BakeLine(key, line);
            queuedLines.Remove(key);
        }
        EndBake();
        pendingGlyphs.RemoveRange(0, g);
        pendingSprites.RemoveRange(0, s);
        pendingLines.RemoveRange(0, l);
    }

    private double budgetMs = BakeBudgetMs;

    private bool OverBudgetNow() => (bakeTicks + (baking ? System.Diagnostics.Stopwatch.GetTimestamp() - bakeStart : 0)) * 1000.0 / System.Diagnostics.Stopwatch.Frequency >= budgetMs;

    /// <summary>A glyph of a face at a size, copied from the face's own atlas on first use.</summary>
    public bool TryGlyph(FontFace face, int cp, float size, out GlyphSlot slot)
    {
        int bucket = face.BucketFor(size);
        var key = (face, bucket, cp);
        if (glyphs.TryGetValue(key, out slot)) return true;
        if (missingGlyphs.Contains(key)) return false;
        if (queuedGlyphs.Add(key)) pendingGlyphs.Add((face, cp, bucket));
        return false;
    }

    private void BakeGlyph(FontFace face, int cp, int bucket)
    {
        var key = (face, bucket, cp);
        if (glyphs.ContainsKey(key) || missingGlyphs.Contains(key)) return;
        if (!face.TryGlyph(cp, bucket, out var tex, out var src, out var off, out _, out float pad)) return;
        var from = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
        int w = (int)MathF.Ceiling(from.Width), h = (int)MathF.Ceiling(from.Height);
        if (w <= 0 || h <= 0 || !Room(w + 2 * Pad, h + 2 * Pad, out var room)) { missingGlyphs.Add(key); return; }
        BeginBake();
        var to = new Rectangle(room.X + Pad, room.Y + Pad, from.Width, from.Height);
        Raylib.DrawTexturePro(tex, from, to, Vector2.Zero, 0f, Raylib_cs.Color.White);
        glyphs[key] = new GlyphSlot(to, new Vector2(off.X - pad, off.Y - pad), bucket);
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);
}
