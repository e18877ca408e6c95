namespace Brimvale.Engine.Rendering;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Triangle,
    Diamond,
    Star,
    Ring,
}

/// <summary>
/// A picture described as a shape and colours (content/sprites/NAME.json); renderers draw it at
/// any size, so no image files are needed. An optional glyph (a few characters) is drawn centred
/// on top, for icons and level pictures.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;
    public Color Fill { get; init; } = Color.White;

    /// <summary>When set, the fill fades from <see cref="Fill"/> at the top to this at the bottom.</summary>
    public Color? FillBottom { get; init; }

    public Color Outline { get; init; } = Color.Clear;

    /// <summary>Outline width as a fraction of the smaller side (0 = none).</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Corner radius of rounded rectangles as a fraction of the smaller side (0..0.5).</summary>
    public float CornerRadius { get; init; } = 0.15f;

    public string? Glyph { get; init; }
    public Color GlyphColor { get; init; } = Color.White;

    /// <summary>Glyph height as a fraction of the sprite's height.</summary>
    public float GlyphSize { get; init; } = 0.5f;

    public override string ToString() => Name;
}
