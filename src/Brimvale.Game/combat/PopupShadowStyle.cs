using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>The world's scratch style for the dark copy under popup texts, filled anew before each draw.</summary>
public sealed class PopupShadowStyle
{
    public GuiStyle Style { get; } = new();
}
