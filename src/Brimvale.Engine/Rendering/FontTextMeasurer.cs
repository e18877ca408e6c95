using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>Measures text with the metrics of real font files (regular, and bold when there is one).</summary>
public sealed class FontTextMeasurer(TrueTypeMetrics regular, TrueTypeMetrics? bold = null) : ITextMeasurer
{
    public TrueTypeMetrics Regular { get; } = regular;
    public TrueTypeMetrics Bold { get; } = bold ?? regular;

    public Vector2 Measure(string text, float fontSize, bool bold = false)
        => (bold ? Bold : Regular).Measure(text ?? "", fontSize);
}
