using System.Numerics;

namespace Brimvale.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging on
/// it (the handle's parent area, else the fill's parent, else the slider itself) or by the arrow keys
/// while selected. It stretches <see cref="fillRect"/> and places <see cref="handleRect"/> to show the
/// value; with neither set and no children it draws a track, fill and knob of its own.
/// Changes run <see cref="onValueChangedCalls"/> then <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, ICanvasVisual
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public readonly UiEvent<float> onValueChanged = new();
    public List<UiCall> onValueChangedCalls = new();

    private float raw;

    /// <summary>
    /// The value, kept inside the range and whole when <see cref="wholeNumbers"/> is set. Reading
    /// applies the current range, so content may set the value before the range.
    /// </summary>
    public float value
    {
        get => Constrain(raw);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get
        {
            float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
            return hi - lo < 1e-6f ? 0f : (this.value - minValue) / (maxValue - minValue);
        }
        set => this.value = minValue + (maxValue - minValue) * Calc.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return Math.Clamp(v, lo, hi);
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v))
        {
            if (GameObject is not null) Log.Warning($"Slider '{Name}': ignored a non-finite value");
            return;
        }
        float before = this.value;
        raw = v;
        float now = this.value;
        UpdateVisuals();
        if (!notify || now == before || GameObject is null) return;
        UiCalls.InvokeAll(World, onValueChangedCalls, now);
        onValueChanged.Invoke(now, Log);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        int axis = Horizontal ? 0 : 1;
        float n = normalizedValue;
        if (fillRect is not null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            if (Reversed) Set(ref lo, axis, 1f - n); else Set(ref hi, axis, n);
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect is not null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref lo, axis, at);
            Set(ref hi, axis, at);
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        e.useDragThreshold = false;
        SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = (handleRect?.Transform.Parent ?? fillRect?.Transform.Parent)?.GameObject ?? GameObject;
        var node = RectTransform.Resolve(area);
        var a = node.Min;
        var b = node.Max;
        float t = Horizontal
            ? (b.X - a.X < 1e-3f ? 0f : (screen.X - a.X) / (b.X - a.X))
            : (b.Y - a.Y < 1e-3f ? 0f : (screen.Y - a.Y) / (b.Y - a.Y));
        t = Calc.Clamp01(t);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    public override void OnMove(AxisEventData e)
    {
        bool along = Horizontal ? e.moveDir is MoveDirection.Left or MoveDirection.Right : e.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along || !IsInteractable()) { base.OnMove(e); return; }
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        bool up = e.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) up = !up;
        this.value += up ? step : -step;
    }

    void ICanvasVisual.Paint(CanvasPainter p, in UiNode node)
    {
        BindTint();
        UpdateVisuals();
        if (fillRect is not null || handleRect is not null || Transform.ChildCount > 0) return;

        // No parts in content: a track, its fill and a knob.
        var r = p.ToRect(node);
        var tint = CurrentTint;
        float n = normalizedValue;
        if (Horizontal)
        {
            float th = MathF.Max(4f, MathF.Round(r.Height * 0.3f));
            var track = new RectF(r.X, r.Y + (r.Height - th) / 2f, r.Width, th);
            float at = Reversed ? r.XMax - r.Width * n : r.X + r.Width * n;
            p.Sprite(track, UiSprites.Track, tint);
            p.Sprite(Reversed ? new RectF(at, track.Y, r.XMax - at, th) : new RectF(r.X, track.Y, at - r.X, th), UiSprites.TrackFill, tint);
            float k = r.Height;
            p.Sprite(new RectF(at - k / 2f, r.Y, k, k), UiSprites.Knob, tint);
        }
        else
        {
            float tw = MathF.Max(4f, MathF.Round(r.Width * 0.3f));
            var track = new RectF(r.X + (r.Width - tw) / 2f, r.Y, tw, r.Height);
            float at = Reversed ? r.Y + r.Height * n : r.YMax - r.Height * n;
            p.Sprite(track, UiSprites.Track, tint);
            p.Sprite(Reversed ? new RectF(track.X, r.Y, tw, at - r.Y) : new RectF(track.X, at, tw, r.YMax - at), UiSprites.TrackFill, tint);
            float k = r.Width;
            p.Sprite(new RectF(r.X, at - k / 2f, k, k), UiSprites.Knob, tint);
        }
    }
}
