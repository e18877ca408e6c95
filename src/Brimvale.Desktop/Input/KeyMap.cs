/*
 * Pairs raylib's key, mouse and pad codes with the strings the game's input uses for them.
 * RaylibInput walks the three tables by index each frame and passes the names to the input service
 * and the recorder. Its held-state arrays take their lengths from these tables, so an entry's
 * position is also its state slot. KeyboardKeysOf goes the other way, scanning the key table for
 * each name, and an unknown name simply adds nothing.
 */
using Raylib_cs;

namespace Brimvale.Desktop.Input;

/// <summary>Raylib's keys, mouse and pad buttons by the names the input service documents.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Built once, when the class is initialised. The order is also the order in which key changes
    /// within one frame are fed and recorded.
    /// </summary>
    public static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    /// <summary>
    /// Right comes before middle in the numbering, so the middle button is 2. RaylibInput feeds no
    /// mouse button that is missing here.
    /// </summary>
    public static readonly (MouseButton Button, string Name)[] MouseButtons =
    [
        (MouseButton.Left, "Mouse0"), (MouseButton.Right, "Mouse1"), (MouseButton.Middle, "Mouse2"),
    ];

    /// <summary>
    /// Pad buttons in the usual numbering: 0 A, 1 B, 2 X, 3 Y, 4/5 shoulders, 6 back, 7 start,
    /// 8/9 stick clicks, then 10-13 the d-pad (up, right, down, left) and 14/15 the triggers.
    /// </summary>
    public static readonly (GamepadButton Button, string Name)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, "JoystickButton0"), (GamepadButton.RightFaceRight, "JoystickButton1"),
        (GamepadButton.RightFaceLeft, "JoystickButton2"), (GamepadButton.RightFaceUp, "JoystickButton3"),
        (GamepadButton.LeftTrigger1, "JoystickButton4"), (GamepadButton.RightTrigger1, "JoystickButton5"),
        (GamepadButton.MiddleLeft, "JoystickButton6"), (GamepadButton.MiddleRight, "JoystickButton7"),
        (GamepadButton.LeftThumb, "JoystickButton8"), (GamepadButton.RightThumb, "JoystickButton9"),
        (GamepadButton.LeftFaceUp, "JoystickButton10"), (GamepadButton.LeftFaceRight, "JoystickButton11"),
        (GamepadButton.LeftFaceDown, "JoystickButton12"), (GamepadButton.LeftFaceLeft, "JoystickButton13"),
        (GamepadButton.LeftTrigger2, "JoystickButton14"), (GamepadButton.RightTrigger2, "JoystickButton15"),
    ];

    /// <summary>The keyboard keys of a list of key names (mouse and pad names are skipped).</summary>
    public static KeyboardKey[] KeyboardKeysOf(IEnumerable<string> names)
        => names.SelectMany(n => Keys.Where(k => k.Name == n).Select(k => k.Key)).Distinct().ToArray();

    /// <summary>
    /// The loops add an offset to a first key, which works because raylib numbers each of these
    /// ranges consecutively.
    /// </summary>
    private static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>();
        // For i = 2 this gives KeyboardKey.C and "C".
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, ((char)('A' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, i.ToString()));
        // The prefix keeps the two digit rows apart: "7" is the top row, "Keypad7" the pad.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, "Keypad" + i));
        // The name counts from 1 while i counts from 0, so i = 11 gives F12.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, "F" + (i + 1)));
        // These are written out because several names differ from raylib's, such as Enter as
        // "Return" and Grave as "BackQuote".
        list.AddRange(
        [
            (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Return"), (KeyboardKey.Escape, "Escape"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"),
            (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
            (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Delete, "Delete"),
            (KeyboardKey.Insert, "Insert"), (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"),
            (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"), (KeyboardKey.CapsLock, "CapsLock"),
            (KeyboardKey.Up, "UpArrow"), (KeyboardKey.Down, "DownArrow"), (KeyboardKey.Left, "LeftArrow"), (KeyboardKey.Right, "RightArrow"),
            (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equals"), (KeyboardKey.LeftBracket, "LeftBracket"),
            (KeyboardKey.RightBracket, "RightBracket"), (KeyboardKey.Backslash, "Backslash"), (KeyboardKey.Semicolon, "Semicolon"),
            (KeyboardKey.Apostrophe, "Quote"), (KeyboardKey.Comma, "Comma"), (KeyboardKey.Period, "Period"),
            (KeyboardKey.Slash, "Slash"), (KeyboardKey.Grave, "BackQuote"),
            (KeyboardKey.KpDecimal, "KeypadPeriod"), (KeyboardKey.KpDivide, "KeypadDivide"), (KeyboardKey.KpMultiply, "KeypadMultiply"),
            (KeyboardKey.KpSubtract, "KeypadMinus"), (KeyboardKey.KpAdd, "KeypadPlus"), (KeyboardKey.KpEnter, "KeypadEnter"),
        ]);
        return list.ToArray();
    }
}
