namespace Brimvale.Engine.UI;

/// <summary>
/// Fades this element and everything under it while the keyboard or a gamepad is the last device
/// used, and brings it back on a click or touch. It changes only how the subtree is drawn: it stays
/// active and keeps catching touches, so whoever switches the panel on and off still does.
/// </summary>
public sealed class PointerOnlyFade : Component
{
    /// <summary>Opacity while the keyboard or pad is in use.</summary>
    public float hiddenAlpha = 0f;

    /// <summary>Seconds (real time) of a full fade.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>The opacity this frame.</summary>
    public float Alpha { get; private set; } = 1f;

    protected internal override void LateUpdate()
    {
        var nav = World.GetSystem<FocusNavigator>();
        float target = nav.LastDevice == InputDevice.Pointer ? 1f : Calc.Clamp01(hiddenAlpha);
        float step = fadeSeconds > 0f ? World.Time.UnscaledDeltaTime / fadeSeconds : 1f;
        Alpha = Calc.MoveTowards(Alpha, target, step);
    }
}
