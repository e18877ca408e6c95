using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// A screen-space root of UI elements. Its children are laid out in canvas units that scale with
/// the window: a layout made for <see cref="referenceResolution"/> fits any window, the scale being
/// a blend (in log space) of the width ratio and the height ratio by <see cref="matchWidthOrHeight"/>
/// (0 = match the width, 1 = match the height). Canvases draw in ascending <see cref="sortOrder"/>;
/// the higher one is on top and catches the pointer first. Disabling this component, or its object,
/// hides everything under it and stops its events. A canvas under another canvas is an ordinary
/// element of its parent that can still be switched off as a whole.
/// </summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight;

    /// <summary>When false, canvas units are <see cref="scaleFactor"/> pixels each, whatever the window size.</summary>
    public bool scaleWithScreenSize = true;
    public float scaleFactor = 1f;

    internal int registrationSeq;
    private bool warnedBadReference;

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ScaleFor(World.Screen.Width, World.Screen.Height);

    /// <summary>The canvas size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Math.Max(1, World.Screen.Width) / s, Math.Max(1, World.Screen.Height) / s);
        }
    }

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public float ScaleFor(int width, int height)
    {
        if (!scaleWithScreenSize) return scaleFactor > 1e-4f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        var reference = referenceResolution;
        if (!(reference.X >= 1f && reference.Y >= 1f) || !float.IsFinite(reference.X + reference.Y))
        {
            if (!warnedBadReference)
            {
                warnedBadReference = true;
                Log.Warning($"Canvas '{Name}': reference resolution {reference} is not usable; 1920 x 1080 is used");
            }
            reference = new Vector2(1920, 1080);
        }
        float lw = MathF.Log2(Math.Max(1, width) / reference.X);
        float lh = MathF.Log2(Math.Max(1, height) / reference.Y);
        float m = float.IsFinite(matchWidthOrHeight) ? Calc.Clamp01(matchWidthOrHeight) : 0f;
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    internal UiNode RootNode()
    {
        var screen = World.Screen;
        float s = ScaleFor(screen.Width, screen.Height);
        var px = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        var pivot = GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);
        return new UiNode(pivot * px, new Vector2(s, s), px / s, pivot);
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<CanvasSystem>().Register(this);
        World.GetSystem<UiEventSystem>();
    }

    protected internal override void OnDisable() => World.FindSystem<CanvasSystem>()?.Unregister(this);
}
