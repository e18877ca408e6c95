namespace Brimvale.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/>
/// (the check mark). With no mark and no children it draws a check box of its own at its left.
/// Changes run <see cref="onValueChangedCalls"/> then <see cref="onValueChanged"/>.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ICanvasVisual
{
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    public List<UiCall> onValueChangedCalls = new();

    private bool on;

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool v) => Set(v, notify: false);

    private void Set(bool v, bool notify)
    {
        if (on == v) return;
        on = v;
        if (graphic is not null) graphic.hiddenByOwner = !on;
        if (!notify || GameObject is null) return;
        UiCalls.InvokeAll(World, onValueChangedCalls, on);
        onValueChanged.Invoke(on, Log);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerButton.Left && IsInteractable()) isOn = !isOn;
    }

    void ICanvasVisual.Paint(CanvasPainter p, in UiNode node)
    {
        BindTint();
        if (graphic is not null) { graphic.hiddenByOwner = !on; return; }
        if (Transform.ChildCount > 0) return;
        var r = p.ToRect(node);
        float side = MathF.Min(r.Width, r.Height);
        var box = new RectF(r.X, r.Y + (r.Height - side) / 2f, side, side);
        var tint = CurrentTint;
        p.Sprite(box, UiSprites.CheckBox, tint);
        if (on)
        {
            float inset = MathF.Round(side * 0.22f);
            p.Sprite(new RectF(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), UiSprites.CheckMark, tint);
        }
    }
}
