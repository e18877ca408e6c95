using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brimvale.Engine.Input;

/// <summary>Where an axis takes an analogue value from, besides its keys.</summary>
public enum AxisSource
{
    None,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    MouseX,
    MouseY,
    MouseWheel,
}

/// <summary>One virtual axis: keys for −1 and +1 (smoothed like a stick), a mouse motion and/or a pad stick.</summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public string[] Positive { get; init; } = [];
    public string[] Negative { get; init; } = [];

    /// <summary>The mouse motion or wheel the axis follows (times <see cref="Sensitivity"/>); None for key axes.</summary>
    public AxisSource Mouse { get; init; }

    /// <summary>The pad stick the axis follows; None for none.</summary>
    public AxisSource Gamepad { get; init; }

    /// <summary>Stick values below this read as 0; above it they are rescaled to reach 1 at full tilt.</summary>
    public float DeadZone { get; init; } = 0.15f;

    /// <summary>Key axes: units a second towards the pressed direction. Mouse axes: value per pixel (or wheel notch).</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Key axes: units a second back to rest.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Key axes: reversing jumps through zero at once.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>A mouse axis fed by a stick: value per frame at full tilt.</summary>
    public float GamepadSensitivity { get; init; } = 1f;
}

/// <summary>
/// One button: keys and mouse buttons, and pad buttons. A pad entry may be a chord,
/// "JoystickButton4+JoystickButton10": the last button pressed while the others are held. While a
/// chord's held buttons are down, the last button's single bindings stay quiet, so the shoulder
/// plus the d-pad gives skills and the d-pad alone gives menus.
/// </summary>
public sealed class ButtonBinding
{
    public required string Name { get; init; }
    public string[] Keys { get; init; } = [];
    public string[] Gamepad { get; init; } = [];
}

/// <summary>
/// The map from the game's axis and button names to keys, mouse and pad: content/input.json,
/// checked on load; <see cref="Defaults"/> is the same map for worlds without content.
/// <code>
/// { "axes": { "Horizontal": { "positive": ["D", "RightArrow"], "negative": ["A", "LeftArrow"],
///             "gamepad": "LeftStickX", "deadZone": 0.15, "sensitivity": 3, "gravity": 3, "snap": true },
///             "Mouse X": { "mouse": "MouseX", "sensitivity": 0.1, "gamepad": "RightStickX", "gamepadSensitivity": 1 } },
///   "buttons": { "Fire1": { "keys": ["Mouse0", "LeftControl"], "gamepad": ["JoystickButton15"] },
///                "E": { "keys": ["E"], "gamepad": ["JoystickButton2"] } } }
/// </code>
/// A button named after a key ("E", "1", "Escape") is what asking for that key means, so the
/// game's own keys answer to their pad buttons too.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "input.json";

    private readonly Dictionary<string, AxisBinding> axes;
    private readonly Dictionary<string, ButtonBinding> buttons;

    public InputBindings(IEnumerable<AxisBinding> axes, IEnumerable<ButtonBinding> buttons)
    {
        this.axes = axes.ToDictionary(a => a.Name, StringComparer.Ordinal);
        this.buttons = buttons.ToDictionary(b => b.Name, StringComparer.Ordinal);
        AxisList = this.axes.Values.ToArray();
        ButtonList = this.buttons.Values.ToArray();
    }

    /// <summary>In file order.</summary>
    public IReadOnlyList<AxisBinding> AxisList { get; }

    /// <summary>In file order.</summary>
    public IReadOnlyList<ButtonBinding> ButtonList { get; }

    public AxisBinding? Axis(string name) => axes.GetValueOrDefault(name);
    public ButtonBinding? Button(string name) => buttons.GetValueOrDefault(name);

    /// <summary>The axes every map must have (game code asks for them by name).</summary>
    public static IReadOnlyList<string> RequiredAxes { get; } = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"];

    /// <summary>The buttons every map must have: the virtual buttons and the game's own keys.</summary>
    public static IReadOnlyList<string> RequiredButtons { get; } =
        ["Fire1", "Fire2", "Jump", "Submit", "Cancel", "E", "F", "Q", "I", "K", "C", "H", "M", "R",
         "1", "2", "3", "4", "5", "6", "7", "8", "LeftShift", "Return", "Escape"];

    /// <summary>
    /// The shipped map (content/input.json says the same; a test keeps them equal). Pad numbering:
    /// 0 A, 1 B, 2 X, 3 Y, 4 LB, 5 RB, 6 back, 7 start, 8 left stick click, 9 right stick click,
    /// 10-13 d-pad up, right, down, left, 14 LT, 15 RT.
    /// </summary>
    public static InputBindings Defaults { get; } = Parse(DefaultJson, "input.json (built in)", [])!;

    internal const string DefaultJson = """
{
  "axes": {
    "Horizontal": { "positive": ["D", "RightArrow"], "negative": ["A", "LeftArrow"], "gamepad": "LeftStickX", "deadZone": 0.15, "sensitivity": 3, "gravity": 3, "snap": true },
    "Vertical": { "positive": ["W", "UpArrow"], "negative": ["S", "DownArrow"], "gamepad": "LeftStickY", "deadZone": 0.15, "sensitivity": 3, "gravity": 3, "snap": true },
    "Mouse X": { "mouse": "MouseX", "sensitivity": 0.1, "gamepad": "RightStickX", "deadZone": 0.15, "gamepadSensitivity": 1 },
    "Mouse Y": { "mouse": "MouseY", "sensitivity": 0.1, "gamepad": "RightStickY", "deadZone": 0.15, "gamepadSensitivity": 1 },
    "Mouse ScrollWheel": { "mouse": "MouseWheel", "sensitivity": 1 }
  },
  "buttons": {
    "Fire1": { "keys": ["Mouse0", "LeftControl"], "gamepad": ["JoystickButton15"] },
    "Fire2": { "keys": ["Mouse1", "LeftAlt"], "gamepad": ["JoystickButton14"] },
    "Jump": { "keys": ["Space"], "gamepad": ["JoystickButton0"] },
    "Submit": { "keys": ["Return"], "gamepad": ["JoystickButton0"] },
    "Cancel": { "keys": ["Escape"], "gamepad": ["JoystickButton1"] },
    "E": { "keys": ["E"], "gamepad": ["JoystickButton2"] },
    "F": { "keys": ["F"], "gamepad": ["JoystickButton3"] },
    "Q": { "keys": ["Q"], "gamepad": ["JoystickButton6"] },
    "I": { "keys": ["I"], "gamepad": ["JoystickButton10"] },
    "K": { "keys": ["K"], "gamepad": ["JoystickButton11"] },
    "C": { "keys": ["C"], "gamepad": ["JoystickButton12"] },
    "M": { "keys": ["M"], "gamepad": ["JoystickButton13"] },
    "H": { "keys": ["H"], "gamepad": ["JoystickButton4+JoystickButton5"] },
    "R": { "keys": ["R"], "gamepad": ["JoystickButton9"] },
    "1": { "keys": ["1"], "gamepad": ["JoystickButton4+JoystickButton10"] },
    "2": { "keys": ["2"], "gamepad": ["JoystickButton4+JoystickButton11"] },
    "3": { "keys": ["3"], "gamepad": ["JoystickButton4+JoystickButton12"] },
    "4": { "keys": ["4"], "gamepad": ["JoystickButton4+JoystickButton13"] },
    "5": { "keys": ["5"], "gamepad": ["JoystickButton5+JoystickButton10"] },
    "6": { "keys": ["6"], "gamepad": ["JoystickButton5+JoystickButton11"] },
    "7": { "keys": ["7"], "gamepad": ["JoystickButton5+JoystickButton12"] },
    "8": { "keys": ["8"], "gamepad": ["JoystickButton5+JoystickButton13"] },
    "LeftShift": { "keys": ["LeftShift"], "gamepad": ["JoystickButton8"] },
    "Return": { "keys": ["Return"], "gamepad": ["JoystickButton0"] },
    "Escape": { "keys": ["Escape"], "gamepad": ["JoystickButton7"] },
    "Console": { "keys": ["BackQuote"] }
  }
}
""";

    /// <summary>Reads a map; null with every problem in <paramref name="errors"/> ("FILE: axes.Horizontal.deadZone: ...").</summary>
    public static InputBindings? Parse(string json, string file, List<string> errors)
    {
        int before = errors.Count;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            var axisList = new List<AxisBinding>();
            var buttonList = new List<ButtonBinding>();
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{file}: expected an object {{\"axes\": {{...}}, \"buttons\": {{...}}}}");
                return null;
            }
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "axes" && p.Value.ValueKind == JsonValueKind.Object)
                    foreach (var a in p.Value.EnumerateObject()) { if (ParseAxis(a, file, errors) is { } axis) axisList.Add(axis); }
                else if (p.Name == "buttons" && p.Value.ValueKind == JsonValueKind.Object)
                    foreach (var b in p.Value.EnumerateObject()) { if (ParseButton(b, file, errors) is { } button) buttonList.Add(button); }
                else if (p.Name is "axes" or "buttons") errors.Add($"{file}: {p.Name}: expected an object of names");
                else errors.Add($"{file}: {p.Name}: unknown key; the file has \"axes\" and \"buttons\"");
            }
            foreach (var name in RequiredAxes)
                if (!axisList.Any(a => a.Name == name)) errors.Add($"{file}: axes: \"{name}\" is missing (the game reads it)");
            foreach (var name in RequiredButtons)
                if (!buttonList.Any(b => b.Name == name)) errors.Add($"{file}: buttons: \"{name}\" is missing (the game reads it)");
            foreach (var dup in axisList.GroupBy(a => a.Name).Where(g => g.Count() > 1)) errors.Add($"{file}: axes.{dup.Key}: given twice");
            foreach (var dup in buttonList.GroupBy(b => b.Name).Where(g => g.Count() > 1)) errors.Add($"{file}: buttons.{dup.Key}: given twice");
            if (errors.Count > before) return null;
            return new InputBindings(axisList, buttonList);
        }
    }

    private static AxisBinding? ParseAxis(JsonProperty a, string file, List<string> errors)
    {
        string at = $"{file}: axes.{a.Name}";
        if (a.Value.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: expected an object"); return null; }
        int before = errors.Count;
        string[] positive = [], negative = [];
        AxisSource mouse = AxisSource.None, pad = AxisSource.None;
        float deadZone = 0.15f, sensitivity = 3f, gravity = 3f, padSensitivity = 1f;
        bool snap = true;
        foreach (var p in a.Value.EnumerateObject())
        {
            string here = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "positive": positive = Keys(p.Value, here, errors, allowPad: false); break;
                case "negative": negative = Keys(p.Value, here, errors, allowPad: false); break;
                case "mouse": mouse = Source(p.Value, here, errors, [AxisSource.MouseX, AxisSource.MouseY, AxisSource.MouseWheel]); break;
                case "gamepad": pad = Source(p.Value, here, errors, [AxisSource.LeftStickX, AxisSource.LeftStickY, AxisSource.RightStickX, AxisSource.RightStickY]); break;
                case "deadZone": deadZone = Number(p.Value, here, errors, 0f, 0.95f); break;
                case "sensitivity": sensitivity = Number(p.Value, here, errors, 0.0001f, 1000f); break;
                case "gravity": gravity = Number(p.Value, here, errors, 0f, 1000f); break;
                case "gamepadSensitivity": padSensitivity = Number(p.Value, here, errors, 0.0001f, 1000f); break;
                case "snap":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) snap = p.Value.GetBoolean();
                    else errors.Add($"{here}: expected true or false");
                    break;
                default:
                    errors.Add($"{here}: unknown key; an axis has positive, negative, mouse, gamepad, deadZone, sensitivity, gravity, snap, gamepadSensitivity");
                    break;
            }
        }
        if (positive.Length + negative.Length == 0 && mouse == AxisSource.None && pad == AxisSource.None)
            errors.Add($"{at}: bound to nothing (give positive/negative keys, a mouse motion or a gamepad stick)");
        if (mouse != AxisSource.None && positive.Length + negative.Length > 0)
            errors.Add($"{at}: an axis follows either keys or the mouse, not both");
        if (errors.Count > before) return null;
        return new AxisBinding
        {
            Name = a.Name, Positive = positive, Negative = negative, Mouse = mouse, Gamepad = pad,
            DeadZone = deadZone, Sensitivity = sensitivity, Gravity = gravity, Snap = snap, GamepadSensitivity = padSensitivity,
        };
    }

    private static ButtonBinding? ParseButton(JsonProperty b, string file, List<string> errors)
    {
        string at = $"{file}: buttons.{b.Name}";
        if (b.Value.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: expected an object"); return null; }
        int before = errors.Count;
        if (InputService.AxisNames.Contains(b.Name)) errors.Add($"{at}: \"{b.Name}\" is an axis; bind it under \"axes\"");
        string[] keys = [], pad = [];
        foreach (var p in b.Value.EnumerateObject())
        {
            string here = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "keys": keys = Keys(p.Value, here, errors, allowPad: false); break;
                case "gamepad": pad = Keys(p.Value, here, errors, allowPad: true); break;
                default: errors.Add($"{here}: unknown key; a button has keys and gamepad"); break;
            }
        }
        if (keys.Length + pad.Length == 0) errors.Add($"{at}: bound to nothing");
        return errors.Count > before ? null : new ButtonBinding { Name = b.Name, Keys = keys, Gamepad = pad };
    }

    private static string[] Keys(JsonElement v, string at, List<string> errors, bool allowPad)
    {
        if (v.ValueKind != JsonValueKind.Array) { errors.Add($"{at}: expected an array of names"); return []; }
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) { errors.Add($"{at}: expected names, got {item.ValueKind.ToString().ToLowerInvariant()}"); continue; }
            string name = item.GetString()!;
            if (allowPad)
            {
                var parts = name.Split('+');
                if (parts.Any(part => !InputService.IsPadButtonName(part)))
                {
                    errors.Add($"{at}: '{name}' is not a pad button (JoystickButton0..15) or a chord of them (\"JoystickButton4+JoystickButton10\")");
                    continue;
                }
                parts = parts.Select(part => InputService.CanonicalKeyName(part)!).ToArray();
                if (parts.Distinct().Count() != parts.Length) { errors.Add($"{at}: '{name}' repeats a button"); continue; }
                name = string.Join('+', parts);
            }
            else if (InputService.CanonicalKeyName(name) is not { } canonical || InputService.IsPadButtonName(canonical))
            {
                errors.Add($"{at}: '{name}' is not a key or mouse button name (pad buttons go under \"gamepad\")");
                continue;
            }
            else name = canonical;
            list.Add(name);
        }
        return list.ToArray();
    }

    private static AxisSource Source(JsonElement v, string at, List<string> errors, AxisSource[] allowed)
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<AxisSource>(v.GetString(), ignoreCase: false, out var s) && allowed.Contains(s)) return s;
        errors.Add($"{at}: expected one of {string.Join(", ", allowed)}");
        return AxisSource.None;
    }

    private static float Number(JsonElement v, string at, List<string> errors, float min, float max)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return (float)d;
        errors.Add($"{at}: expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return min;
    }

    // ---- describing ---------------------------------------------------------------------------

    private static readonly string[] PadNames =
        ["A", "B", "X", "Y", "LB", "RB", "back", "start", "left stick click", "right stick click",
         "d-pad up", "d-pad right", "d-pad down", "d-pad left", "LT", "RT"];

    /// <summary>A pad button or chord as players know it, then as scripts name it: "LB + d-pad up (4+10)".</summary>
    public static string PadLabel(string entry)
    {
        var parts = entry.Split('+');
        var numbers = parts.Select(p => int.TryParse(p.AsSpan("JoystickButton".Length), out int n) ? n : -1).ToArray();
        string names = string.Join(" + ", numbers.Select((n, i) => n >= 0 && n < PadNames.Length ? PadNames[n] : parts[i]));
        return $"{names} ({string.Join("+", numbers)})";
    }

    /// <summary>The README's bindings table, row for row what the map says.</summary>
    public string DescribeTable()
    {
        var sb = new StringBuilder();
        sb.Append("| game name | keyboard / mouse | gamepad |\n|---|---|---|\n");
        foreach (var a in AxisList)
        {
            string keys = a.Mouse != AxisSource.None
                ? $"{a.Mouse} × {Num(a.Sensitivity)}"
                : a.Positive.Length + a.Negative.Length == 0 ? ""
                : $"+ {string.Join(", ", a.Positive)}; − {string.Join(", ", a.Negative)} (sensitivity {Num(a.Sensitivity)}, gravity {Num(a.Gravity)}{(a.Snap ? ", snap" : "")})";
            string pad = a.Gamepad == AxisSource.None ? ""
                : $"{a.Gamepad} (dead zone {Num(a.DeadZone)}{(a.Mouse != AxisSource.None ? $", × {Num(a.GamepadSensitivity)}" : "")})";
            sb.Append($"| {a.Name} | {keys} | {pad} |\n");
        }
        foreach (var b in ButtonList)
            sb.Append($"| {b.Name} | {string.Join(", ", b.Keys)} | {string.Join(", ", b.Gamepad.Select(PadLabel))} |\n");
        return sb.ToString();
    }

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
