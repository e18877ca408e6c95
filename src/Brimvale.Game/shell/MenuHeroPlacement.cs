using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// Keeps the menu's hero standing clear of the buttons whatever the window's shape: each frame it
/// moves sideways (at its depth) so its feet are midway between the screen's left edge and the left
/// edge of <see cref="keepLeftOf"/>.
/// </summary>
public sealed class MenuHeroPlacement : Component
{
    public Camera? view;
    public RectTransform? keepLeftOf;

    /// <summary>Where between the screen's left edge (0) and the buttons (1) the hero stands.</summary>
    public float between = 0.5f;

    protected override void LateUpdate()
    {
        if (!view.Exists() || !keepLeftOf.Exists() || !keepLeftOf.GameObject.ActiveInHierarchy) return;
        float left = keepLeftOf.ScreenRect.X;
        if (!(left > 1f)) return;
        var feet = Transform.Position;
        var onScreen = view.WorldToScreenPoint(feet);
        if (onScreen.Z <= 0f) return;
        var ray = view.ScreenPointToRay(new Vector3(left * Calc.Clamp01(between), onScreen.Y, 0f));
        if (MathF.Abs(ray.Direction.Z) < 1e-4f) return;
        float t = (feet.Z - ray.Origin.Z) / ray.Direction.Z;
        if (t <= 0f || !float.IsFinite(t)) return;
        Transform.Position = new Vector3(ray.Origin.X + ray.Direction.X * t, feet.Y, feet.Z);
    }
}
