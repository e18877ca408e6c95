namespace Brimvale.Engine.UI;

/// <summary>
/// A button. A click (release over the button after pressing on it) runs the content bindings
/// <see cref="onClickCalls"/>, then the listeners of <see cref="onClick"/>. For buttons that are
/// held (attack, jump), <see cref="onPressCalls"/>/<see cref="onPress"/> run when the pointer goes
/// down on it and <see cref="onReleaseCalls"/>/<see cref="onRelease"/> when that pointer is released,
/// wherever it is. Nothing runs while it is not interactable; a release always follows its press.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPress = new();
    public readonly UiEvent onRelease = new();
    public List<UiCall> onClickCalls = new();
    public List<UiCall> onPressCalls = new();
    public List<UiCall> onReleaseCalls = new();

    private bool pressDelivered;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        Click();
    }

    /// <summary>Runs the click bindings and listeners as if the button were clicked.</summary>
    public void Click()
    {
        UiCalls.InvokeAll(World, onClickCalls);
        onClick.Invoke(Log);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        pressDelivered = true;
        UiCalls.InvokeAll(World, onPressCalls);
        onPress.Invoke(Log);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (e.button == PointerButton.Left) Release();
    }

    // A held button hidden mid-press gets no pointer up; release it here so nothing stays held.
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    private void Release()
    {
        if (!pressDelivered) return;
        pressDelivered = false;
        UiCalls.InvokeAll(World, onReleaseCalls);
        onRelease.Invoke(Log);
    }
}
