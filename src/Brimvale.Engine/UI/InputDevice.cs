namespace Brimvale.Engine.UI;

/// <summary>What the player used last: it decides whether the focus ring shows and whether the on-screen controls fade.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
