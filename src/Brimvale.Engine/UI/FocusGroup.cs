namespace Brimvale.Engine.UI;

/// <summary>
/// Marks a panel (or window, or overlay) whose controls the keyboard and gamepad move between. While
/// any group is live, the topmost one is the focus scope: the focus starts on <see cref="firstSelected"/>
/// (else its first control in reading order), moves only among its controls, and Escape, pad B and
/// pad Start press <see cref="cancelButton"/> when it has one. A group that is not
/// <see cref="navigable"/> (the play screen's HUD) only answers Escape and pad Start, so the arrows,
/// WASD and Space stay the game's.
/// </summary>
public sealed class FocusGroup : Component
{
    public Selectable? firstSelected;
    public Button? cancelButton;
    public bool navigable = true;

    internal int enabledSeq;

    protected internal override void OnEnable() => World.GetSystem<FocusNavigator>().Register(this);

    protected internal override void OnDisable() => World.FindSystem<FocusNavigator>()?.Unregister(this);
}
