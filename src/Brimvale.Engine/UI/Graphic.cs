namespace Brimvale.Engine.UI;

/// <summary>
/// Something visible on a canvas: a colour (with alpha) and whether it catches the pointer. Only
/// graphics with <see cref="raycastTarget"/> set are found under the pointer; an icon that follows
/// the pointer while dragging clears it so the pointer reaches what lies beneath.
/// </summary>
public abstract class Graphic : Component, ICanvasVisual
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The control whose hover, pressed and disabled tints apply to this graphic.</summary>
    internal Selectable? tintSource;

    /// <summary>Hidden by the control that owns it (a toggle's mark while off, a field's placeholder while it has text).</summary>
    internal bool hiddenByOwner;

    /// <summary>The colour as drawn this frame, the owning control's tint included.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            if (tintSource is { } s && s.IsActiveAndEnabled && ReferenceEquals(s.TargetGraphic, this)) c *= s.CurrentTint;
            return c;
        }
    }

    /// <summary>This element's rectangle transform (one that stretches over the parent is added if it has none).</summary>
    public new RectTransform RectTransform => UI.RectTransform.GetOrAdd(GameObject);

    void ICanvasVisual.Paint(CanvasPainter p, in UiNode node)
    {
        if (!hiddenByOwner) Paint(p, node);
    }

    internal abstract void Paint(CanvasPainter p, in UiNode node);
}
