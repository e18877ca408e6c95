namespace Brimvale.Engine.Gui;

/// <summary>What an element shows: text, an optional picture, and a tooltip for when the pointer is over it.</summary>
public readonly record struct GuiContent(string Text, Sprite? Image = null, string Tooltip = "")
{
    public static implicit operator GuiContent(string text) => new(text ?? "");
    public static GuiContent Of(Sprite image, string tooltip = "") => new("", image, tooltip);
}

public enum ScaleMode
{
    /// <summary>Stretched over the whole rectangle.</summary>
    StretchToFill,
    /// <summary>As large as fits, centred, keeping its proportions (sprites are square unless told otherwise).</summary>
    ScaleToFit,
    /// <summary>Covers the whole rectangle, keeping its proportions; the overflow is cut.</summary>
    ScaleAndCrop,
}
