using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Where one element sits on the screen: its pivot in screen pixels (origin bottom left, y up), the
/// pixels per local unit, its size in local units and its normalised pivot.
/// </summary>
internal readonly struct UiNode
{
    public readonly Vector2 PivotWorld;
    public readonly Vector2 Scale;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;

    public UiNode(Vector2 pivotWorld, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        PivotWorld = pivotWorld;
        Scale = scale;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>Lower-left and upper-right corners in screen pixels (ordered even when mirrored).</summary>
    public Vector2 Min => Vector2.Min(PivotWorld - Pivot * Size * Scale, PivotWorld + (Vector2.One - Pivot) * Size * Scale);
    public Vector2 Max => Vector2.Max(PivotWorld - Pivot * Size * Scale, PivotWorld + (Vector2.One - Pivot) * Size * Scale);

    public bool Contains(Vector2 screenPoint)
    {
        var a = Min;
        var b = Max;
        return screenPoint.X >= a.X && screenPoint.X < b.X && screenPoint.Y >= a.Y && screenPoint.Y < b.Y;
    }

    /// <summary>The whole screen as a parent: origin at the bottom left, one pixel per unit.</summary>
    public static UiNode Screen(ScreenInfo s) => new(Vector2.Zero, Vector2.One, new Vector2(Math.Max(1, s.Width), Math.Max(1, s.Height)), Vector2.Zero);

    /// <summary>A child placed by its anchors inside this node. Objects without a rectangle transform stretch over their parent.</summary>
    public UiNode Child(RectTransform? rt, Vector3 localScale)
    {
        Vector2 aMinN, aMaxN, pivot, anchored, sizeDelta;
        if (rt is null) { aMinN = Vector2.Zero; aMaxN = Vector2.One; pivot = new(0.5f, 0.5f); anchored = Vector2.Zero; sizeDelta = Vector2.Zero; }
        else { aMinN = rt.anchorMin; aMaxN = rt.anchorMax; pivot = rt.pivot; anchored = rt.anchoredPosition; sizeDelta = rt.sizeDelta; }

        var parentMin = -Pivot * Size; // parent's rectangle in its own units, relative to its pivot
        var aMin = parentMin + aMinN * Size;
        var aMax = parentMin + aMaxN * Size;
        var size = (aMaxN - aMinN) * Size + sizeDelta;
        var local = aMin + (aMax - aMin) * pivot + anchored;
        return new UiNode(PivotWorld + Scale * local, Scale * new Vector2(localScale.X, localScale.Y), size, pivot);
    }

    /// <summary>The local position of a child's pivot relative to this node's pivot (in this node's units).</summary>
    public Vector2 AnchorReference(RectTransform rt)
    {
        var parentMin = -Pivot * Size;
        var aMin = parentMin + rt.anchorMin * Size;
        var aMax = parentMin + rt.anchorMax * Size;
        return aMin + (aMax - aMin) * rt.pivot;
    }

    public Vector2 ToLocal(Vector2 screenPoint) => SafeDivide(screenPoint - PivotWorld, Scale);

    private static Vector2 SafeDivide(Vector2 v, Vector2 s) => new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y);
}
