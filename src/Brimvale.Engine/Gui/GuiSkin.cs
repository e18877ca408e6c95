namespace Brimvale.Engine.Gui;

/// <summary>
/// A set of styles for the GUI's elements. Each world has one shared skin
/// (<see cref="GuiSystem.DefaultSkin"/>); a change to its styles applies to every component.
/// A component may draw with a skin of its own by setting <see cref="GuiSystem.Skin"/> in its OnGUI.
/// </summary>
public sealed class GuiSkin
{
    public GuiStyle label;
    public GuiStyle button;
    public GuiStyle box;
    public GuiStyle window;
    public GuiStyle textField;
    public GuiStyle toggle;
    /// <summary>For components that draw the tooltip of the hovered element.</summary>
    public GuiStyle tooltip;

    public GuiSkin()
    {
        label = new GuiStyle { wordWrap = true, padding = 2f };
        button = new GuiStyle
        {
            alignment = TextAnchor.MiddleCenter, background = GuiSprites.Button, backgroundColor = new Color(0.27f, 0.35f, 0.5f),
            hoverBackgroundColor = new Color(0.35f, 0.45f, 0.63f), activeBackgroundColor = new Color(0.18f, 0.24f, 0.35f),
            padding = 4f,
        };
        box = new GuiStyle
        {
            alignment = TextAnchor.UpperCenter, background = GuiSprites.Panel, backgroundColor = new Color(0.09f, 0.1f, 0.13f, 0.86f),
            padding = 6f, bold = true,
        };
        window = new GuiStyle
        {
            alignment = TextAnchor.UpperCenter, background = GuiSprites.Panel, backgroundColor = new Color(0.11f, 0.12f, 0.16f, 0.96f),
            padding = 6f, bold = true,
        };
        textField = new GuiStyle
        {
            alignment = TextAnchor.MiddleLeft, background = GuiSprites.Field, backgroundColor = new Color(0.05f, 0.05f, 0.07f, 0.92f),
            focusedBackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f), hoverBackgroundColor = new Color(0.08f, 0.08f, 0.11f, 0.95f),
            padding = 6f, clipping = true,
        };
        toggle = new GuiStyle { alignment = TextAnchor.MiddleLeft, padding = 2f };
        tooltip = new GuiStyle
        {
            wordWrap = true, background = GuiSprites.Panel, backgroundColor = new Color(0.02f, 0.02f, 0.03f, 0.92f),
            padding = 6f, fontSize = 14,
        };
    }

    /// <summary>A deep copy (styles copied, not shared).</summary>
    public GuiSkin(GuiSkin other)
    {
        label = new GuiStyle(other.label);
        button = new GuiStyle(other.button);
        box = new GuiStyle(other.box);
        window = new GuiStyle(other.window);
        textField = new GuiStyle(other.textField);
        toggle = new GuiStyle(other.toggle);
        tooltip = new GuiStyle(other.tooltip);
    }
}

/// <summary>The skin's built-in backgrounds: white shapes the styles tint.</summary>
public static class GuiSprites
{
    public static readonly Sprite Button = new()
    {
        Name = "gui-button", Shape = SpriteShape.RoundedRectangle, Fill = Color.White, FillBottom = new Color(0.78f, 0.8f, 0.85f),
        Outline = new Color(0.05f, 0.06f, 0.08f, 0.9f), OutlineWidth = 0.05f, CornerRadius = 0.2f,
    };

    public static readonly Sprite Panel = new()
    {
        Name = "gui-panel", Shape = SpriteShape.RoundedRectangle, Fill = Color.White,
        Outline = new Color(0.55f, 0.6f, 0.7f, 0.9f), OutlineWidth = 0.012f, CornerRadius = 0.05f,
    };

    public static readonly Sprite Field = new()
    {
        Name = "gui-field", Shape = SpriteShape.RoundedRectangle, Fill = Color.White,
        Outline = new Color(0.45f, 0.5f, 0.6f), OutlineWidth = 0.06f, CornerRadius = 0.15f,
    };

    public static readonly Sprite Check = new()
    {
        Name = "gui-check", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.45f, 0.7f, 1f), CornerRadius = 0.25f,
    };
}
