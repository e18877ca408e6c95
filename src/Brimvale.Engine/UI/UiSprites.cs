namespace Brimvale.Engine.UI;

/// <summary>Built-in looks, used where content gives no sprite. Immutable, shared by every world.</summary>
public static class UiSprites
{
    /// <summary>A plain rectangle (fills of images without a sprite).</summary>
    public static readonly Sprite Plain = new() { Name = "ui-plain", Shape = SpriteShape.Rectangle, Fill = Color.White };

    /// <summary>The face of a button whose image has no sprite: rounded, lit from the top, outlined.</summary>
    public static readonly Sprite ButtonFace = new()
    {
        Name = "ui-button", Shape = SpriteShape.RoundedRectangle, Fill = Color.White, FillBottom = new Color(0.82f, 0.84f, 0.88f),
        Outline = new Color(0.22f, 0.25f, 0.3f), OutlineWidth = 0.04f, CornerRadius = 0.18f,
    };

    public static readonly Sprite Panel = new()
    {
        Name = "ui-panel", Shape = SpriteShape.RoundedRectangle, Fill = Color.White, FillBottom = new Color(0.9f, 0.9f, 0.92f),
        Outline = new Color(0.3f, 0.32f, 0.38f), OutlineWidth = 0.02f, CornerRadius = 0.06f,
    };

    public static readonly Sprite Track = new()
    {
        Name = "ui-track", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.25f, 0.27f, 0.31f), CornerRadius = 0.5f,
    };

    public static readonly Sprite TrackFill = new()
    {
        Name = "ui-track-fill", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.36f, 0.62f, 0.95f),
        FillBottom = new Color(0.22f, 0.45f, 0.8f), CornerRadius = 0.5f,
    };

    public static readonly Sprite Knob = new()
    {
        Name = "ui-knob", Shape = SpriteShape.Circle, Fill = Color.White, FillBottom = new Color(0.85f, 0.87f, 0.9f),
        Outline = new Color(0.2f, 0.22f, 0.26f), OutlineWidth = 0.08f,
    };

    public static readonly Sprite CheckBox = new()
    {
        Name = "ui-checkbox", Shape = SpriteShape.RoundedRectangle, Fill = Color.White,
        Outline = new Color(0.22f, 0.25f, 0.3f), OutlineWidth = 0.08f, CornerRadius = 0.2f,
    };

    public static readonly Sprite CheckMark = new()
    {
        Name = "ui-checkmark", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.25f, 0.5f, 0.9f), CornerRadius = 0.25f,
    };

    /// <summary>The dark rounded plate behind a toast.</summary>
    public static readonly Sprite Toast = new()
    {
        Name = "ui-toast", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.1f, 0.1f, 0.12f, 0.88f), CornerRadius = 0.5f,
    };
}
