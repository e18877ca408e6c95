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
/// Pad buttons 10-13 are the d-pad (up, right, down, left; also "DpadUp".."DpadLeft"), 14 and 15
/// the triggers (LT, RT).
///
/// What the game's names mean comes from <see cref="Bindings"/> (content/input.json): virtual
/// buttons ("Fire1", "Jump", "Submit", "Cancel", ...) and the game's own keys ("E", "1", "Escape")
/// answer to every key, mouse button and pad button (or chord) bound to them, and to their own name
/// being fed, so a script can press "Fire1" itself. Virtual axes ("Horizontal", "Vertical") follow
/// their keys smoothed like a stick (towards the pressed direction at the axis' sensitivity, back
/// at its gravity, snapping through zero on reversal) and their pad stick past its dead zone, the
/// larger of the two; "Mouse X"/"Mouse Y" are the pointer's movement this frame times the
/// sensitivity plus the right stick, "Mouse ScrollWheel" the wheel this frame. Axis names also
/// answer as buttons (held while non-zero).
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
    private Vector2 rightStickPending;
    private InputBindings bindings = InputBindings.Defaults;
    private AxisState[] axisStates = [];
    private Dictionary<string, AxisState> axisByName = new(StringComparer.Ordinal);
    // For each pad button that ends a chord, the buttons held with it: while those are down the
    // button's single bindings stay quiet (LB + d-pad is a skill, the d-pad alone a menu).
    private Dictionary<string, List<string[]>> chordsEndingIn = new(StringComparer.Ordinal);

    private static readonly string[] VirtualButtons = ["Fire1", "Fire2", "Jump", "Submit", "Cancel"];

    public InputService() => Bindings = InputBindings.Defaults;

    /// <summary>The map from the game's names to keys and pad (content/input.json when content is loaded).</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value ?? InputBindings.Defaults;
            axisStates = bindings.AxisList.Select(a => new AxisState(a)).ToArray();
            axisByName = axisStates.ToDictionary(a => a.Binding.Name, StringComparer.Ordinal);
            chordsEndingIn = new Dictionary<string, List<string[]>>(StringComparer.Ordinal);
            foreach (var b in bindings.ButtonList)
                foreach (var entry in b.Gamepad)
                {
                    var parts = entry.Split('+');
                    if (parts.Length < 2) continue;
                    if (!chordsEndingIn.TryGetValue(parts[^1], out var list)) chordsEndingIn[parts[^1]] = list = new List<string[]>();
                    list.Add(parts[..^1]);
                }
            padEntries.Clear();
            foreach (var b in bindings.ButtonList) padEntries[b] = b.Gamepad.Select(e => e.Split('+')).ToArray();
        }
    }

    private readonly Dictionary<ButtonBinding, string[][]> padEntries = new(ReferenceEqualityComparer.Instance);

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
        for (int i = 0; i <= 9; i++) { k.Add(i.ToString()); k.Add("Keypad" + i); }
        for (int i = 0; i <= MaxPadButton; i++) k.Add("JoystickButton" + i);
        for (int i = 1; i <= 12; i++) k.Add("F" + i);
        return k;
    }

    /// <summary>Every key name the backends feed (letters, digits, named keys, mouse and pad buttons).</summary>
    public static IReadOnlyCollection<string> KeyNames => KnownKeys;

    /// <summary>Names of the virtual buttons ("Fire1", "Fire2", "Jump", "Submit", "Cancel").</summary>
    public static IEnumerable<string> VirtualButtonNames => VirtualButtons;

    /// <summary>Pad buttons are "JoystickButton0" to "JoystickButton15".</summary>
    public const int MaxPadButton = 15;

    public static bool IsPadButtonName(string name)
        => (AliasOf(name) ?? name) is var key && key.StartsWith("JoystickButton", StringComparison.Ordinal) && KnownKeys.Contains(key);

    /// <summary>A key, mouse or pad button name as backends feed it (aliases resolved); null when unknown.</summary>
    public static string? CanonicalKeyName(string name)
    {
        if (KnownKeys.Contains(name)) return name;
        var alias = AliasOf(name);
        return alias is not null && KnownKeys.Contains(alias) ? alias : null;
    }

    /// <summary>Names of the virtual axes.</summary>
    public static IReadOnlyList<string> AxisNames { get; } = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"];

    /// <summary>
    /// The name to feed for a key or virtual button: aliases become their key ("Alpha1" → "1",
    /// "Enter" → "Return"); null for a name no backend ever feeds.
    /// </summary>
    public static string? CanonicalName(string name)
    {
        if (KnownKeys.Contains(name) || Array.IndexOf(VirtualButtons, name) >= 0) return name;
        var alias = AliasOf(name);
        return alias is not null && KnownKeys.Contains(alias) ? alias : null;
    }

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

    /// <summary>The gamepad's left stick as the pad reports it, each axis −1..1 (the dead zone is the bindings' business).</summary>
    public void SetStick(Vector2 value) => stickPending = value;

    /// <summary>The gamepad's right stick, each axis −1..1.</summary>
    public void SetRightStick(Vector2 value) => rightStickPending = value;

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
        rightStickPending = Vector2.Zero;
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

        RightStick = rightStickPending;
        foreach (var a in axisStates) StepAxis(a, unscaledDelta);
    }

    private sealed class AxisState(AxisBinding binding)
    {
        public readonly AxisBinding Binding = binding;
        public float Smoothed, Output, Raw;
    }

    private void StepAxis(AxisState s, float dt)
    {
        var b = s.Binding;
        float analogue = PadValue(b.Gamepad, b.DeadZone);
        if (b.Mouse != AxisSource.None)
        {
            // Pointer motion looks round only while the game holds the cursor: with a free cursor the
            // player is pointing at something, and moving there must not swing the view.
            bool captured = CursorLock == CursorLockMode.Locked;
            float mouse = b.Mouse switch
            {
                AxisSource.MouseX => captured ? PointerDelta.X : 0f,
                AxisSource.MouseY => captured ? PointerDelta.Y : 0f,
                _ => Scroll,
            };
            s.Output = s.Raw = mouse * b.Sensitivity + analogue * b.GamepadSensitivity;
            return;
        }
        float target = (AnyHeld(b.Positive) ? 1f : 0f) - (AnyHeld(b.Negative) ? 1f : 0f);
        if (target != 0f)
        {
            if (b.Snap && s.Smoothed != 0f && MathF.Sign(target) != MathF.Sign(s.Smoothed)) s.Smoothed = 0f;
            s.Smoothed = Calc.MoveTowards(s.Smoothed, target, b.Sensitivity * dt);
        }
        else s.Smoothed = Calc.MoveTowards(s.Smoothed, 0f, b.Gravity * dt);
        s.Output = MathF.Abs(analogue) > MathF.Abs(s.Smoothed) ? analogue : s.Smoothed;
        s.Raw = MathF.Abs(analogue) > MathF.Abs(target) ? analogue : target;
    }

    /// <summary>One stick axis past a radial dead zone, rescaled so full tilt still reads 1.</summary>
    private float PadValue(AxisSource source, float deadZone)
    {
        var stick = source is AxisSource.LeftStickX or AxisSource.LeftStickY ? Stick
            : source is AxisSource.RightStickX or AxisSource.RightStickY ? RightStick : Vector2.Zero;
        float len = stick.Length();
        if (!(len > deadZone)) return 0f;
        float scale = MathF.Min(1f, (len - deadZone) / (1f - deadZone)) / len;
        return (source is AxisSource.LeftStickX or AxisSource.RightStickX ? stick.X : stick.Y) * scale;
    }

    private bool AnyHeld(string[] keys)
    {
        foreach (var k in keys) if (held.Contains(k)) return true;
        return false;
    }

    // ---- queries --------------------------------------------------------------------------------

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Scroll { get; private set; }
    public string TypedText { get; private set; } = "";
    /// <summary>The left stick as the pad reports it (before any dead zone).</summary>
    public Vector2 Stick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public bool CursorVisible { get; set; } = true;
    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;

    /// <summary>
    /// A key by name; when the bindings have a button of that name (the game's own keys, "E", "1",
    /// "Escape"), whatever is bound to it, so the pad plays the game too.
    /// Virtual button names ("Fire1") read only their own name here, as a script presses it; ask
    /// <see cref="GetButton"/> for everything bound to them.
    /// </summary>
    public bool GetKey(string name) => Query(name, held, keysOnly: true, null);
    public bool GetKeyDown(string name) => Query(name, pressedThisFrame, keysOnly: true, null);
    public bool GetKeyUp(string name) => Query(name, releasedThisFrame, keysOnly: true, null);

    /// <summary>
    /// The button held through anything bound to it except one key: the attack asks for "Fire1"
    /// without "Mouse0", whose clicks on the on-screen interface are not swings.
    /// </summary>
    public bool GetButtonExcept(string name, string exceptKey) => Query(name, held, keysOnly: false, exceptKey);

    private bool Query(string name, HashSet<string> state, bool keysOnly, string? except)
    {
        string key = AliasOf(name) ?? name;
        if (state.Contains(key) && key != except) return true;
        if (!ReferenceEquals(key, name) && state.Contains(name) && name != except) return true; // fed by its alias
        if (keysOnly && !KnownKeys.Contains(key)) return false;
        if (bindings.Button(key) is not { } b) return false;
        foreach (var k in b.Keys) if (k != except && state.Contains(k)) return true;
        foreach (var entry in padEntries[b])
        {
            if (!state.Contains(entry[^1])) continue;
            if (entry.Length == 1 ? !ChordHeldWith(entry[0]) : AllHeld(entry, entry.Length - 1)) return true;
        }
        return false;
    }

    private bool AllHeld(string[] parts, int count)
    {
        for (int i = 0; i < count; i++) if (!held.Contains(parts[i])) return false;
        return true;
    }

    /// <summary>True when a chord ending in this pad button has its other buttons held.</summary>
    private bool ChordHeldWith(string padButton)
    {
        if (!chordsEndingIn.TryGetValue(padButton, out var chords)) return false;
        foreach (var modifiers in chords) if (AllHeld(modifiers, modifiers.Length)) return true;
        return false;
    }

    private static readonly string[] MouseNames = ["Mouse0", "Mouse1", "Mouse2", "Mouse3", "Mouse4"];
    private static string MouseName(int button) => (uint)button < (uint)MouseNames.Length ? MouseNames[button] : "Mouse" + button;

    public bool GetMouseButton(int button) => GetKey(MouseName(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseName(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseName(button));

    public bool GetButton(string name) => axisByName.ContainsKey(name) ? GetAxisRaw(name) != 0f : Query(name, held, keysOnly: false, null);

    public bool GetButtonDown(string name)
        => axisByName.TryGetValue(name, out var a) ? AnyIn(a.Binding.Positive, pressedThisFrame) || AnyIn(a.Binding.Negative, pressedThisFrame) : Query(name, pressedThisFrame, keysOnly: false, null);

    public bool GetButtonUp(string name)
        => axisByName.TryGetValue(name, out var a) ? AnyIn(a.Binding.Positive, releasedThisFrame) || AnyIn(a.Binding.Negative, releasedThisFrame) : Query(name, releasedThisFrame, keysOnly: false, null);

    public float GetAxis(string name)
    {
        if (axisOverride.TryGetValue(name, out float o)) return o;
        return axisByName.TryGetValue(name, out var a) ? a.Output : 0f;
    }

    /// <summary>The axis without smoothing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name)
    {
        if (axisOverride.TryGetValue(name, out float o)) return o;
        return axisByName.TryGetValue(name, out var a) ? a.Raw : 0f;
    }

    private static bool AnyIn(string[] keys, HashSet<string> set)
    {
        foreach (var k in keys) if (set.Contains(k)) return true;
        return false;
    }

    private static string? AliasOf(string name) => name switch
    {
        "Alpha0" => "0", "Alpha1" => "1", "Alpha2" => "2", "Alpha3" => "3", "Alpha4" => "4",
        "Alpha5" => "5", "Alpha6" => "6", "Alpha7" => "7", "Alpha8" => "8", "Alpha9" => "9",
        "Enter" => "Return", "Esc" => "Escape",
        "DpadUp" => "JoystickButton10", "DpadRight" => "JoystickButton11", "DpadDown" => "JoystickButton12", "DpadLeft" => "JoystickButton13",
        _ => null,
    };
}
