using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle:
/// the anchors are fractions of the parent (equal anchors pin a point, different ones stretch),
/// <see cref="pivot"/> is the fraction of this rectangle that sits at the anchor point plus
/// <see cref="anchoredPosition"/>, and <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// All in canvas units, y up. The object's transform scale (x, y) scales the element about its pivot.
///
/// <see cref="Position"/> is the pivot in screen pixels (origin bottom left, y up), so copying one
/// element's position onto another puts their pivots on the same pixel whatever their parents.
/// <see cref="LocalPosition"/> is the pivot relative to the parent's pivot, in the parent's units.
/// The canvas lays these out; the object's <see cref="Engine.Transform"/> position is not used for UI.
/// An object under a canvas without a rectangle transform stretches over its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    protected internal override void Awake()
    {
        if (!ReferenceEquals(GetComponent<RectTransform>(), this))
            Log.Warning($"'{Name}' has a second rectangle transform; only the first one places it");
    }

    /// <summary>This element's rectangle relative to its pivot, in its own units: X, Y is the lower-left corner (y up).</summary>
    public RectF Rect
    {
        get
        {
            var size = Resolve(GameObject).Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The computed size in canvas units.</summary>
    public Vector2 Size => Resolve(GameObject).Size;

    /// <summary>The pivot in screen pixels, origin at the bottom left, y up (z is always 0).</summary>
    public Vector3 Position
    {
        get
        {
            var p = Resolve(GameObject).PivotWorld;
            return new Vector3(p, 0);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Warning($"Ignored a non-finite UI position on '{Name}'"); return; }
            if (IsCanvasRoot()) return; // a root canvas always covers the screen
            var parent = ParentNode();
            var local = parent.ToLocal(new Vector2(value.X, value.Y));
            anchoredPosition = local - parent.AnchorReference(this);
        }
    }

    /// <summary>The pivot relative to the parent's pivot, in the parent's units (z is always 0).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            if (IsCanvasRoot()) return Vector3.Zero;
            return new Vector3(ParentNode().AnchorReference(this) + anchoredPosition, 0);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Warning($"Ignored a non-finite UI position on '{Name}'"); return; }
            if (IsCanvasRoot()) return;
            anchoredPosition = new Vector2(value.X, value.Y) - ParentNode().AnchorReference(this);
        }
    }

    /// <summary>The element as drawn: screen pixels from the top left, y down.</summary>
    public RectF ScreenRect
    {
        get
        {
            var n = Resolve(GameObject);
            var a = n.Min;
            var b = n.Max;
            return new RectF(a.X, World.Screen.Height - b.Y, b.X - a.X, b.Y - a.Y);
        }
    }

    /// <summary>Whether a screen point (origin bottom left) is inside the element.</summary>
    public bool Contains(Vector2 screenPoint) => Resolve(GameObject).Contains(screenPoint);

    /// <summary>Sets the size on both axes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = IsCanvasRoot() ? Vector2.Zero : ParentNode().Size;
        sizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    /// <summary>The root canvas above (or on) this element, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    private bool IsCanvasRoot() => GetComponent<Canvas>() is { IsRootCanvas: true };

    private UiNode ParentNode()
    {
        var parent = Transform.Parent;
        return parent is null ? UiNode.Screen(World.Screen) : Resolve(parent.GameObject);
    }

    /// <summary>The placement of any object on the screen, walking up to its root canvas (or the screen).</summary>
    internal static UiNode Resolve(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) return canvas.RootNode();
        var parent = go.Transform.Parent;
        var p = parent is null ? UiNode.Screen(go.World.Screen) : Resolve(parent.GameObject);
        return p.Child(go.GetComponent<RectTransform>(), go.Transform.LocalScale);
    }

    /// <summary>
    /// The object's rectangle transform; when it has none, one is added that stretches over the
    /// parent, which is how an object without one is laid out anyway.
    /// </summary>
    public static RectTransform GetOrAdd(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is { } rt) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }
}
