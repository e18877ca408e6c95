using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The game's typefaces. Metrics (<see cref="LoadMeasurer"/>) work without a window, so headless
/// runs lay text out exactly as the window does; the faces themselves need the window.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private FontLibrary(FontFace regular, FontFace? bold, FontFace? italic, FontFace? boldItalic)
    {
        Regular = regular;
        Bold = bold ?? regular;
        Italic = italic;
        BoldItalic = boldItalic;
        Measurer = regular.Metrics is null ? new FaceMeasurer(Regular, Bold) : new FontTextMeasurer(regular.Metrics, Bold.Metrics);
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    /// <summary>Null when there is no italic file; italic text is then slanted by the renderer.</summary>
    public FontFace? Italic { get; }
    public FontFace? BoldItalic { get; }
    public ITextMeasurer Measurer { get; }

    public FontFace Pick(bool bold, bool italic, out bool slant)
    {
        slant = false;
        if (italic)
        {
            var f = bold ? BoldItalic ?? Italic : Italic;
            if (f is not null) return f;
            slant = true;
        }
        return bold ? Bold : Regular;
    }

    /// <summary>The text measurer for a run without a window: the system font's metrics, or null.</summary>
    public static ITextMeasurer? LoadMeasurer(out string? note)
    {
        var family = SystemFonts.Find();
        note = null;
        if (family is null) { note = "no TrueType font found; text is measured by estimate"; return null; }
        var regular = TrueTypeMetrics.TryLoad(family.Regular, out var err);
        if (regular is null) { note = $"font {family.Regular} unreadable ({err}); text is measured by estimate"; return null; }
        var bold = family.Bold is null ? null : TrueTypeMetrics.TryLoad(family.Bold, out _);
        return new FontTextMeasurer(regular, bold);
    }

    /// <summary>Loads the system family for the window (call after the window is open).</summary>
    public static FontLibrary Load(Engine.Logging.Log log)
    {
        var family = SystemFonts.Find();
        FontFace? Face(string? path)
        {
            if (path is null) return null;
            var m = TrueTypeMetrics.TryLoad(path, out var err);
            if (m is null) { log.Warning($"Font {path} skipped: {err}"); return null; }
            return new FontFace(path, m);
        }
        var regular = Face(family?.Regular);
        if (regular is null)
        {
            log.Warning("No TrueType font found (install fonts-dejavu-core); using raylib's built-in font");
            return new FontLibrary(new FontFace(), null, null, null);
        }
        log.Info($"Font: {regular.Name}");
        return new FontLibrary(regular, Face(family!.Bold), Face(family.Italic), Face(family.BoldItalic));
    }

    /// <summary>Rasterises the regular and bold atlases the interface commonly uses, before the first frame.</summary>
    public void Preload(float maxSize)
    {
        Regular.Preload(maxSize);
        if (Bold != Regular) Bold.Preload(maxSize);
    }

    public void EndFrame()
    {
        Regular.EndFrame();
        if (Bold != Regular) Bold.EndFrame();
        Italic?.EndFrame();
        BoldItalic?.EndFrame();
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (Bold != Regular) Bold.Dispose();
        Italic?.Dispose();
        BoldItalic?.Dispose();
    }

    private sealed class FaceMeasurer(FontFace regular, FontFace bold) : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool isBold = false)
            => (isBold ? bold : regular).Measure(text ?? "", fontSize);
    }
}
