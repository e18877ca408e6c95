using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>The world's scratch style for the dark copy under popup texts, filled anew before each draw, and a blank one to reset popup styles from.</summary>
public sealed class PopupShadowStyle
{
    public GuiStyle Style { get; } = new();

    /// <summary>A style with every setting at its default, to copy from; never drawn with or changed.</summary>
    public GuiStyle Blank { get; } = new();
}
