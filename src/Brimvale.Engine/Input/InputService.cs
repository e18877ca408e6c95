using System.Numerics;

namespace Brimvale.Engine.Input;

/// <summary>
/// The one input service. Backends (the desktop window, tests, scripted runs) feed raw state:
/// keys and buttons by name, the pointer, scroll, typed text, touches and stick values. The world
/// latches it at the start of each frame, so "went down" and "went up" hold for exactly one frame.
///
/// Key names: letters "A".."Z", digits "0".."9" (also "Alpha1".."Alpha8"), "Space", "Return",
/// "Escape", "LeftShift", "RightShift", "LeftControl", "LeftAlt", "Tab", "Backspace", "UpArrow",
/// "DownArrow", "LeftArrow", "RightArrow", "F1".."F12", mouse buttons "Mouse0".."Mouse2", pad buttons
/// "JoystickButton0".."JoystickButton9" (0 = A, 1 = B, 2 = X, 3 = Y, 4/5 = shoulders, 6 = back,
/// 7 = start, 8/9 = stick clicks). The rest of the keyboard: "RightControl", "RightAlt", "Delete",
/// "Insert", "Home", "End", "PageUp", "PageDown", "CapsLock", "Minus", "Equals", "LeftBracket",
/// "RightBracket", "Backslash", "Semicolon", "Quote", "Comma", "Period", "Slash", "BackQuote",
/// "Keypad0".."Keypad9", "KeypadPeriod", "KeypadDivide", "KeypadMultiply", "KeypadMinus",
/// "KeypadPlus", "KeypadEnter" (see <see cref="KeyNames"/>). A name nobody feeds simply reads as
/// never pressed.
///
/// Virtual buttons: "Fire1" (Mouse0, LeftControl, pad X), "Fire2" (Mouse1, LeftAlt), "Jump" (Space,
/// pad A), "Submit" (Return, pad A), "Cancel" (Escape, pad B); each also answers to its own name
/// being fed as a key, so a script can press "Fire1" itself. Virtual axes: "Horizontal" (A/D, Left/Right arrows, left stick x), "Vertical" (S/W,
/// Down/Up arrows, left stick y), smoothed like a stick: the value moves toward the pressed
/// direction at <see cref="AxisSensitivity"/> units per second, falls back at
/// <see cref="AxisGravity"/> and snaps through zero on reversal; an analogue stick value is used
/// directly when it is larger. "Mouse X"/"Mouse Y" are the pointer's movement this frame times
/// <see cref="MouseSensitivity"/>, "Mouse ScrollWheel" the wheel this frame. Axis names also answer
/// as buttons (held while non-zero).
/// </summary>
public sealed class InputService
{
    private readonly HashSet<string> rawDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> releasedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingPress = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingRelease = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisOverride = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();
    private readonly List<Touch> pendingTouches = new();
    private string typedPending = "";
    private Vector2 pointerPending;
    private Vector2 pointerDeltaPending;
    private float scrollPending;
    private Vector2 stickPending;

    private static readonly Dictionary<string, string[]> VirtualButtons = new(StringComparer.Ordinal)
    {
        ["Fire1"] = ["Fire1", "Mouse0", "LeftControl", "JoystickButton2"],
        ["Fire2"] = ["Fire2", "Mouse1", "LeftAlt", "JoystickButton1"],
        ["Jump"] = ["Jump", "Space", "JoystickButton0"],
        ["Submit"] = ["Submit", "Return", "JoystickButton0"],
        ["Cancel"] = ["Cancel", "Escape", "JoystickButton1"],
    };

    private static readonly HashSet<string> KnownKeys = BuildKeyNames();

    private static HashSet<string> BuildKeyNames()
    {
        var k = new HashSet<string>(StringComparer.Ordinal)
        {
            "Space", "Return", "Escape", "LeftShift", "RightShift", "LeftControl", "RightControl",
            "LeftAlt", "RightAlt", "Tab", "Backspace", "Delete", "Insert", "Home", "End", "PageUp",
            "PageDown", "CapsLock", "UpArrow", "DownArrow", "LeftArrow", "RightArrow", "Minus", "Equals",
            "LeftBracket", "RightBracket", "Backslash", "Semicolon", "Quote", "Comma", "Period", "Slash",
            "BackQuote", "KeypadPeriod", "KeypadDivide", "KeypadMultiply", "KeypadMinus", "KeypadPlus",
            "KeypadEnter", "Mouse0", "Mouse1", "Mouse2",
        };
        for (char c = 'A'; c <= 'Z'; c++) k.Add(c.ToString());
        for (int i = 0; i <= 9; i++) { k.Add(i.ToString()); k.Add("Keypad" + i); k.Add("JoystickButton" + i); }
        for (int i = 1; i <= 12; i++) k.Add("F" + i);
        return k;
    }

    /// <summary>Every key name the backends feed (letters, digits, named keys, mouse and pad buttons).</summary>
    public static IReadOnlyCollection<string> KeyNames => KnownKeys;

    /// <summary>Names of the virtual buttons ("Fire1", "Fire2", "Jump", "Submit", "Cancel").</summary>
    public static IEnumerable<string> VirtualButtonNames => VirtualButtons.Keys;

    /// <summary>Names of the virtual axes.</summary>
    public static IReadOnlyList<string> AxisNames { get; } = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"];

    /// <summary>
    /// The name to feed for a key or virtual button: aliases become their key ("Alpha1" → "1",
    /// "Enter" → "Return"); null for a name no backend ever feeds.
    /// </summary>
    public static string? CanonicalName(string name)
    {
        if (KnownKeys.Contains(name) || VirtualButtons.ContainsKey(name)) return name;
        var alias = AliasOf(name);
        return alias is not null && KnownKeys.Contains(alias) ? alias : null;
    }

    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Screen height in pixels, for turning window coordinates (top-left origin) into ours.</summary>
    public int ScreenHeight { get; set; } = 720;

    // ---- feeding ------------------------------------------------------------------------------

    /// <summary>Raw key or button state; a press and release inside one frame still counts as a press.</summary>
    public void SetKey(string name, bool down)
    {
        if (down)
        {
            if (rawDown.Add(name)) pendingPress.Add(name);
        }
        else if (rawDown.Remove(name)) pendingRelease.Add(name);
    }

    /// <summary>Overrides an axis with a fixed value (a script's "axis" line); NaN clears it.</summary>
    public void SetAxis(string name, float value)
    {
        if (float.IsNaN(value)) axisOverride.Remove(name);
        else axisOverride[name] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The gamepad's left stick, each axis −1..1.</summary>
    public void SetStick(Vector2 value) => stickPending = value;

    /// <summary>Pointer in window pixels from the top left; flipped here, once, to bottom-left origin.</summary>
    public void SetPointerWindow(float x, float y)
    {
        var p = new Vector2(x, ScreenHeight - y);
        pointerDeltaPending += p - pointerPending;
        pointerPending = p;
    }

    /// <summary>Lets go of every key and button still held (focus lost, a script handing over to a person).</summary>
    public void ReleaseAll()
    {
        foreach (var k in rawDown) pendingRelease.Add(k);
        rawDown.Clear();
        stickPending = Vector2.Zero;
    }

    /// <summary>True while the backend reports <paramref name="name"/> as physically down.</summary>
    public bool IsRawDown(string name) => rawDown.Contains(name);

    public void AddScroll(float amount) => scrollPending += amount;
    public void AddText(string text) => typedPending += text;

    /// <summary>Replaces the touches reported next frame (positions bottom-left origin).</summary>
    public void SetTouches(IEnumerable<Touch> list)
    {
        pendingTouches.Clear();
        pendingTouches.AddRange(list);
    }

    // ---- latching -------------------------------------------------------------------------------

    internal void BeginFrame(float unscaledDelta)
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        foreach (var k in pendingPress) { pressedThisFrame.Add(k); held.Add(k); }
        foreach (var k in pendingRelease)
        {
            releasedThisFrame.Add(k);
            if (!rawDown.Contains(k)) held.Remove(k);
        }
        pendingPress.Clear();
        pendingRelease.Clear();

        PointerPosition = pointerPending;
        PointerDelta = pointerDeltaPending;
        pointerDeltaPending = Vector2.Zero;
        Scroll = scrollPending;
        scrollPending = 0f;
        TypedText = typedPending;
        typedPending = "";
        Stick = stickPending;
        touches.Clear();
        touches.AddRange(pendingTouches);
        // Ended and cancelled touches are reported for one frame only.
        pendingTouches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < pendingTouches.Count; i++)
            if (pendingTouches[i].Phase == TouchPhase.Began || pendingTouches[i].Phase == TouchPhase.Moved)
                pendingTouches[i] = pendingTouches[i] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };

        horizontal.Step(Digital("D", "RightArrow") - Digital("A", "LeftArrow"), Stick.X, unscaledDelta, AxisSensitivity, AxisGravity);
        vertical.Step(Digital("W", "UpArrow") - Digital("S", "DownArrow"), Stick.Y, unscaledDelta, AxisSensitivity, AxisGravity);
    }

    private float Digital(string a, string b) => held.Contains(a) || held.Contains(b) ? 1f : 0f;

    private struct StickAxis
    {
        public float Smoothed, Output, Raw;

        public void Step(float target, float analogue, float dt, float sensitivity, float gravity)
        {
            if (target != 0f)
            {
                if (Smoothed != 0f && MathF.Sign(target) != MathF.Sign(Smoothed)) Smoothed = 0f; // snap through zero
                Smoothed = Calc.MoveTowards(Smoothed, target, sensitivity * dt);
            }
            else Smoothed = Calc.MoveTowards(Smoothed, 0f, gravity * dt);
            Output = MathF.Abs(analogue) > MathF.Abs(Smoothed) ? analogue : Smoothed;
            Raw = MathF.Abs(analogue) > MathF.Abs(target) ? analogue : target;
        }
    }

    private StickAxis horizontal, vertical;

    // ---- queries --------------------------------------------------------------------------------

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Scroll { get; private set; }
    public string TypedText { get; private set; } = "";
    public Vector2 Stick { get; private set; }
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public bool CursorVisible { get; set; } = true;
    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;

    public bool GetKey(string name) => held.Contains(name) || (AliasOf(name) is { } a && held.Contains(a));
    public bool GetKeyDown(string name) => pressedThisFrame.Contains(name) || (AliasOf(name) is { } a && pressedThisFrame.Contains(a));
    public bool GetKeyUp(string name) => releasedThisFrame.Contains(name) || (AliasOf(name) is { } a && releasedThisFrame.Contains(a));

    private static readonly string[] MouseNames = ["Mouse0", "Mouse1", "Mouse2", "Mouse3", "Mouse4"];
    private static string MouseName(int button) => (uint)button < (uint)MouseNames.Length ? MouseNames[button] : "Mouse" + button;

    public bool GetMouseButton(int button) => GetKey(MouseName(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseName(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseName(button));

    public bool GetButton(string name)
    {
        if (VirtualButtons.TryGetValue(name, out var keys)) { foreach (var k in keys) if (held.Contains(k)) return true; return false; }
        if (IsAxis(name)) return GetAxisRaw(name) != 0f;
        return GetKey(name);
    }

    public bool GetButtonDown(string name)
    {
        if (VirtualButtons.TryGetValue(name, out var keys)) { foreach (var k in keys) if (pressedThisFrame.Contains(k)) return true; return false; }
        if (IsAxis(name)) return AnyIn(AxisKeys(name), pressedThisFrame);
        return GetKeyDown(name);
    }

    public bool GetButtonUp(string name)
    {
        if (VirtualButtons.TryGetValue(name, out var keys)) { foreach (var k in keys) if (releasedThisFrame.Contains(k)) return true; return false; }
        if (IsAxis(name)) return AnyIn(AxisKeys(name), releasedThisFrame);
        return GetKeyUp(name);
    }

    public float GetAxis(string name)
    {
        if (axisOverride.TryGetValue(name, out float o)) return o;
        return name switch
        {
            "Horizontal" => horizontal.Output,
            "Vertical" => vertical.Output,
            "Mouse X" => PointerDelta.X * MouseSensitivity,
            "Mouse Y" => PointerDelta.Y * MouseSensitivity,
            "Mouse ScrollWheel" => Scroll,
            _ => 0f,
        };
    }

    /// <summary>The axis without smoothing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name)
    {
        if (axisOverride.TryGetValue(name, out float o)) return o;
        return name switch
        {
            "Horizontal" => horizontal.Raw,
            "Vertical" => vertical.Raw,
            _ => GetAxis(name),
        };
    }

    private static bool IsAxis(string name) => name is "Horizontal" or "Vertical" or "Mouse X" or "Mouse Y" or "Mouse ScrollWheel";

    private static bool AnyIn(string[] keys, HashSet<string> set)
    {
        foreach (var k in keys) if (set.Contains(k)) return true;
        return false;
    }

    private static readonly string[] HorizontalKeys = ["A", "D", "LeftArrow", "RightArrow"];
    private static readonly string[] VerticalKeys = ["W", "S", "UpArrow", "DownArrow"];

    private static string[] AxisKeys(string name) => name switch
    {
        "Horizontal" => HorizontalKeys,
        "Vertical" => VerticalKeys,
        _ => [],
    };

    private static string? AliasOf(string name) => name switch
    {
        "Alpha0" => "0", "Alpha1" => "1", "Alpha2" => "2", "Alpha3" => "3", "Alpha4" => "4",
        "Alpha5" => "5", "Alpha6" => "6", "Alpha7" => "7", "Alpha8" => "8", "Alpha9" => "9",
        "Enter" => "Return", "Esc" => "Escape",
        _ => null,
    };
}
