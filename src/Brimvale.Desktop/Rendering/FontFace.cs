using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One typeface in the window. Text is laid out with the font file's own metrics (the same ones a
/// headless run measures with); glyph pictures come from atlases rasterised at a ladder of pixel
/// sizes, and each run draws from the smallest atlas at least as large as asked, so text is
/// sharp at any window size. Characters met for the first time are added to the atlases on the
/// next frame. Without a font file the face wraps raylib's built-in font.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 36, 42, 48, 56, 64, 72, 84, 96, 112, 128, 160, 200, 256];

    private readonly string? path;
    private readonly Font?[] atlases = new Font?[Sizes.Length];
    private readonly List<int> codepoints = new();
    private readonly Dictionary<int, int> indexOf = new();
    private readonly Font builtIn;
    private bool dirty;

    public FontFace(string ttfPath, TrueTypeMetrics metrics)
    {
        path = ttfPath;
        Metrics = metrics;
        for (int c = 32; c < 127; c++) AddCodepoint(c);
        for (int c = 160; c < 384; c++) AddCodepoint(c);
        foreach (int c in "–—‘’“”•…€←↑→↓★☆♥♦✓✔✗✕⚔☠♪©®™°±×÷") AddCodepoint(c);
        dirty = false;
    }

    /// <summary>Raylib's own small bitmap font, for machines without a TrueType font.</summary>
    public FontFace()
    {
        builtIn = Raylib.GetFontDefault();
    }

    public TrueTypeMetrics? Metrics { get; }
    public string Name => path is null ? "raylib default font" : Path.GetFileName(path);

    private void AddCodepoint(int c)
    {
        if (indexOf.ContainsKey(c) || (Metrics is not null && !Metrics.HasGlyph(c))) return;
        indexOf[c] = codepoints.Count;
        codepoints.Add(c);
        dirty = true;
    }

    public float Advance(int cp, float size)
    {
        if (Metrics is not null) return Metrics.Advance(cp, size);
        if (cp < 32) return cp == '\t' ? 4f * Advance(' ', size) : 0f;
        int i = Raylib.GetGlyphIndex(builtIn, cp);
        float scale = size / Math.Max(1, builtIn.BaseSize);
        unsafe
        {
            var g = builtIn.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : builtIn.Recs[i].Width;
            return adv * scale + size / 10f;
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (Metrics is not null) return Metrics.Measure(text, size);
        float w = 0f, line = 0f;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { w = Math.Max(w, line); line = 0f; lines++; continue; }
            line += Advance(rune.Value, size);
        }
        return new Vector2(Math.Max(w, line), size + (lines - 1) * TrueTypeMetrics.LineAdvance(size));
    }

    /// <summary>A glyph picture for a run drawn at <paramref name="size"/> pixels; false when the font lacks it.</summary>
    public unsafe bool TryGlyph(int cp, float size, out Texture2D texture, out Rectangle source, out Vector2 offset, out float scale, out float padding)
    {
        Font font;
        int index;
        if (path is null)
        {
            font = builtIn;
            index = Raylib.GetGlyphIndex(font, cp);
        }
        else
        {
            if (!indexOf.TryGetValue(cp, out index))
            {
                AddCodepoint(cp); // drawn from the next frame on, once the atlases are rebuilt
                texture = default; source = default; offset = default; scale = 0f; padding = 0f;
                return false;
            }
            font = Atlas(size);
            if (index >= font.GlyphCount) { texture = default; source = default; offset = default; scale = 0f; padding = 0f; return false; }
        }
        texture = font.Texture;
        source = font.Recs[index];
        var g = font.Glyphs[index];
        scale = size / Math.Max(1, font.BaseSize);
        offset = new Vector2(g.OffsetX, g.OffsetY);
        padding = font.GlyphPadding;
        return true;
    }

    /// <summary>The atlas size a run at <paramref name="size"/> pixels draws from.</summary>
    public int BucketFor(float size)
    {
        if (path is null) return Math.Max(1, builtIn.BaseSize);
        return Sizes[SlotFor(size)];
    }

    private static int SlotFor(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return i;
        return Sizes.Length - 1;
    }

    private Font Atlas(float size)
    {
        int slot = SlotFor(size);
        if (atlases[slot] is { } f) return f;
        var cps = codepoints.ToArray();
        // Raylib warns about every glyph taller than the nominal size; that is normal for accents.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path!, Sizes[slot], cps, cps.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[slot] = font;
        return font;
    }

    /// <summary>Rasterises the atlases for every size up to <paramref name="maxSize"/> pixels now (before play, not in its first frames).</summary>
    public void Preload(float maxSize)
    {
        if (path is null) return;
        for (int i = 0; i < Sizes.Length && Sizes[i] <= maxSize; i++) Atlas(Sizes[i]);
    }

    /// <summary>End of frame: characters met this frame join the atlases (rebuilt lazily).</summary>
    public void EndFrame()
    {
        if (!dirty) return;
        dirty = false;
        UnloadAtlases();
    }

    private void UnloadAtlases()
    {
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } f) Raylib.UnloadFont(f);
            atlases[i] = null;
        }
    }

    public void Dispose() => UnloadAtlases();
}
