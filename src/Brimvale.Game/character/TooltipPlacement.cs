using System.Numerics;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// Where the windows' tooltips go: beside the pointer, or beside the focused control while the
/// keyboard or a pad is in use, and always wholly on the screen.
/// </summary>
public static class TooltipPlacement
{
    /// <summary>Places <paramref name="tip"/> (pivot at its top left) beside <paramref name="owner"/> or the pointer.</summary>
    public static void Place(GameWorld world, RectTransform tip, GameObject? owner)
    {
        var nav = world.GetSystem<FocusNavigator>();
        Vector2 at;
        if (owner is not null && nav.LastDevice != InputDevice.Pointer && nav.Focused == owner && owner.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.ScreenRect;
            at = new Vector2(r.X + r.Width + 7, world.Screen.Height - r.Y);
        }
        else
        {
            var p = world.Input.PointerPosition; // y up
            at = new Vector2(p.X + 7, p.Y);
        }
        tip.Position = new Vector3(at, 0);
        KeepOnScreen(world, tip);
    }

    /// <summary>Moves an element back inside the screen when it sticks out (left and top win when it is too big).</summary>
    public static void KeepOnScreen(GameWorld world, RectTransform element)
    {
        var r = element.ScreenRect; // y down
        float w = world.Screen.Width, h = world.Screen.Height;
        float dx = r.XMax > w ? w - r.XMax : 0f;
        if (r.X + dx < 0) dx = -r.X;
        float dyDown = r.YMax > h ? h - r.YMax : 0f;
        if (r.Y + dyDown < 0) dyDown = -r.Y;
        if (dx == 0f && dyDown == 0f) return;
        var p = element.Position;
        element.Position = new Vector3(p.X + dx, p.Y - dyDown, 0);
    }
}
