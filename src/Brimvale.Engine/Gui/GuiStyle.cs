namespace Brimvale.Engine.Gui;

/// <summary>
/// How a GUI element looks: text size, colour, alignment and wrapping, and a background (a sprite
/// tinted by the background colour, or a plain rectangle of that colour) with hover, pressed and
/// focused variants. A hover, pressed or focused colour left Clear means "as normal".
/// </summary>
public sealed class GuiStyle
{
    public const int DefaultFontSize = 16;

    /// <summary>Pixels; 0 or less means <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public Color textColor = Color.White;
    public Color hoverTextColor = Color.Clear;
    public Color activeTextColor = Color.Clear;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool bold;
    public bool italic;
    public bool richText = true;
    /// <summary>Content that overflows is cut at the element's edge.</summary>
    public bool clipping;
    public Sprite? background;
    public Color backgroundColor = Color.Clear;
    public Color hoverBackgroundColor = Color.Clear;
    public Color activeBackgroundColor = Color.Clear;
    public Color focusedBackgroundColor = Color.Clear;
    /// <summary>Space between the edge and the content, pixels.</summary>
    public float padding = 4f;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other) => CopyFrom(other);

    /// <summary>Takes every setting of <paramref name="other"/> (a scratch style reused for many draws).</summary>
    public void CopyFrom(GuiStyle other)
    {
        fontSize = other.fontSize;
        textColor = other.textColor;
        hoverTextColor = other.hoverTextColor;
        activeTextColor = other.activeTextColor;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        bold = other.bold;
        italic = other.italic;
        richText = other.richText;
        clipping = other.clipping;
        background = other.background;
        backgroundColor = other.backgroundColor;
        hoverBackgroundColor = other.hoverBackgroundColor;
        activeBackgroundColor = other.activeBackgroundColor;
        focusedBackgroundColor = other.focusedBackgroundColor;
        padding = other.padding;
    }

    public float FontPx => fontSize > 0 ? fontSize : DefaultFontSize;

    internal Color TextColorFor(GuiState state) => state switch
    {
        GuiState.Hover when hoverTextColor.A > 0 => hoverTextColor,
        GuiState.Active when activeTextColor.A > 0 => activeTextColor,
        GuiState.Active when hoverTextColor.A > 0 => hoverTextColor,
        _ => textColor,
    };

    internal Color BackgroundFor(GuiState state) => state switch
    {
        GuiState.Hover when hoverBackgroundColor.A > 0 => hoverBackgroundColor,
        GuiState.Active when activeBackgroundColor.A > 0 => activeBackgroundColor,
        GuiState.Focused when focusedBackgroundColor.A > 0 => focusedBackgroundColor,
        _ => backgroundColor,
    };
}

internal enum GuiState
{
    Normal,
    Hover,
    Active,
    Focused,
}
