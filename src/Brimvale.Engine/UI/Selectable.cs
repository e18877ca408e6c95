using System.Numerics;

namespace Brimvale.Engine.UI;

public enum Navigation
{
    /// <summary>Arrow keys move the selection to the nearest control in that direction.</summary>
    Automatic,
    None,
}

/// <summary>
/// Base of the controls (button, slider, toggle, input field): the interactable flag, selection,
/// and colour tints on the target graphic (by default the first graphic on the same object) for the
/// normal, hovered, pressed and disabled looks. A control that is not interactable still catches
/// the pointer (nothing behind it is clicked) but does nothing.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.88f, 0.92f, 1f);
    public Color pressedColor = new(0.68f, 0.72f, 0.8f);
    public Color disabledColor = new(0.62f, 0.62f, 0.62f, 0.6f);
    public Navigation navigation = Navigation.Automatic;

    private Graphic? ownGraphic;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsSelected { get; private set; }

    /// <summary>Interactable, active and enabled.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <summary>The graphic that takes the tints: <see cref="targetGraphic"/>, else the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is not null) return targetGraphic;
            if (ownGraphic is null || ownGraphic.IsDestroyed || !ReferenceEquals(ownGraphic.GameObject, GameObject)) ownGraphic = GetComponent<Graphic>();
            return ownGraphic;
        }
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!interactable) return disabledColor;
            if (IsPointerDown && IsPointerInside) return pressedColor;
            if (IsPointerInside) return highlightedColor;
            return normalColor;
        }
    }

    /// <summary>Points the target graphic at this control; done every frame so later changes of <see cref="targetGraphic"/> take.</summary>
    internal void BindTint()
    {
        if (TargetGraphic is { } g) g.tintSource = this;
    }

    protected UiEventSystem Events => World.GetSystem<UiEventSystem>();

    /// <summary>This control's rectangle transform (one that stretches over the parent is added if it has none).</summary>
    public new RectTransform RectTransform => UI.RectTransform.GetOrAdd(GameObject);

    protected internal override void Awake() => BindTint();

    protected internal override void OnEnable()
    {
        BindTint();
        Events.Register(this);
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        World.FindSystem<UiEventSystem>()?.Unregister(this);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button == PointerButton.Left) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button == PointerButton.Left) IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
    public virtual void OnSelect() => IsSelected = true;
    public virtual void OnDeselect() => IsSelected = false;

    /// <summary>Moves the selection to the nearest interactable control in the arrow's direction.</summary>
    public virtual void OnMove(AxisEventData e)
    {
        if (navigation != Navigation.Automatic || e.moveDir == MoveDirection.None) return;
        var next = FindSelectable(e.moveVector);
        if (next is not null) Events.CurrentSelected = next.GameObject;
    }

    /// <summary>The control whose centre lies most nearly in <paramref name="direction"/>, nearer ones first.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var here = Center(this);
        Selectable? best = null;
        float bestScore = 0;
        var all = Events.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable() || s.navigation == Navigation.None || !Events.IsLive(s.GameObject)) continue;
            var v = Center(s) - here;
            float dot = Vector2.Dot(direction, v);
            if (dot <= 0) continue;
            float score = dot / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Vector2 Center(Selectable s)
    {
        var n = UI.RectTransform.Resolve(s.GameObject);
        return (n.Min + n.Max) * 0.5f;
    }
}
