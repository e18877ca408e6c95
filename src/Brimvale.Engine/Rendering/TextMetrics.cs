using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>Measures text for layout; the desktop host plugs in its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);
}

/// <summary>A fixed-advance estimate used headless, so layout is deterministic in tests.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false)
        => new(text.Length * fontSize * (bold ? 0.58f : 0.55f), fontSize);
}
