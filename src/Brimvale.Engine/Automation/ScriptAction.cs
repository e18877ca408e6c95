namespace Brimvale.Engine.Automation;

public enum ScriptActionKind
{
    /// <summary>A key or virtual button goes down (stays down until released).</summary>
    Press,
    Release,
    /// <summary>A virtual axis is held at a value (or given back to the keys with "clear").</summary>
    Axis,
    /// <summary>The pointer moves to window pixels from the top left.</summary>
    Pointer,
    /// <summary>Pointer there, Mouse0 down this frame and up the next.</summary>
    Click,
    Type,
    /// <summary>A message by name to the object at a '/'-separated name path.</summary>
    Send,
    Screenshot,
    Quit,
    /// <summary>The mouse wheel turns (0.1 a notch).</summary>
    Scroll,
    /// <summary>The gamepad's left stick is held at x, y.</summary>
    Stick,
    /// <summary>Logs an object's public fields (or one component's) as JSON.</summary>
    Inspect,
    /// <summary>Sets one public field of a component as content would.</summary>
    Set,
    /// <summary>Spawns a template at a world position, optionally renaming the copy.</summary>
    Spawn,
    /// <summary>Checks a field against a value, or that an object exists or is missing.</summary>
    Expect,
    /// <summary>Writes a preference (a progress record) as int, float or string: a play test sets up its own progress.</summary>
    Pref,
}

/// <summary>What an "expect" line compares with.</summary>
public enum ExpectOp
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
    /// <summary>"expect PATH exists".</summary>
    Exists,
    /// <summary>"expect PATH missing".</summary>
    Missing,
}

/// <summary>One line of an input script: what happens before which frame.</summary>
public sealed class ScriptAction
{
    /// <summary>The frame it applies to, counted from 0 for the run's first frame.</summary>
    public required int Frame { get; init; }
    public required ScriptActionKind Kind { get; init; }

    /// <summary>Line number in the script (1-based), 0 for actions made in code.</summary>
    public int Line { get; init; }

    /// <summary>Key, button or axis name.</summary>
    public string Name { get; init; } = "";

    /// <summary>Axis value (NaN: clear the axis), scroll amount.</summary>
    public float Value { get; init; }
    public float X { get; init; }
    public float Y { get; init; }

    /// <summary>Typed text, screenshot file.</summary>
    public string Text { get; init; } = "";
    public string Path { get; init; } = "";
    public string Method { get; init; } = "";

    /// <summary>The message argument: int, float or string; null when the line has none.</summary>
    public object? Arg { get; init; }

    /// <summary>inspect, set, expect: the component class name ("" for the whole object on inspect).</summary>
    public string Component { get; init; } = "";
    public string Field { get; init; } = "";

    /// <summary>set: the value as written (JSON, or a bare word read as a string); expect: the VALUE word.</summary>
    public string ValueText { get; init; } = "";

    /// <summary>The VALUE word was in double quotes, so it is a string whatever it looks like.</summary>
    public bool ValueQuoted { get; init; }
    public ExpectOp Op { get; init; }

    /// <summary>spawn: the third coordinate (X and Y above).</summary>
    public float Z { get; init; }

    /// <summary>The action as a script line (what the recorder writes).</summary>
    public override string ToString() => InputScript.Format(this);
}
