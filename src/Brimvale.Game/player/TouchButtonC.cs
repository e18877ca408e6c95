using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// An on-screen button that holds a virtual button or key ("Fire1", "Jump", "1") while a finger or
/// the mouse is down on it, so the HUD drives exactly the same input as the keyboard and the pad.
/// It lets go when released, and when it is hidden or disabled with the finger still down.
/// </summary>
public sealed class TouchButtonC : Component, IPointerDownHandler, IPointerUpHandler
{
    public string button = "Fire1";

    private bool holding;

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void Press()
    {
        if (string.IsNullOrEmpty(button) || holding) return;
        holding = true;
        World.Input.SetKey(button, true);
    }

    public void Release()
    {
        if (!holding) return;
        holding = false;
        World.Input.SetKey(button, false);
    }

    protected override void OnDisable() => Release();
}
