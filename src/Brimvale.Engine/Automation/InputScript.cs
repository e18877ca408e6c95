using System.Globalization;
using Brimvale.Engine.Input;

namespace Brimvale.Engine.Automation;

/// <summary>
/// A parsed input script: one action a line, <c>FRAME ACTION ARGS</c>, lines in frame order,
/// blank lines and lines starting with '#' ignored. FRAME counts the run's frames from 0; an
/// action applies just before that frame runs. Actions:
/// <code>
/// press NAME              a key or virtual button goes down ("Space", "E", "Mouse0", "Fire1")
/// release NAME            ... and up again
/// axis NAME VALUE         hold a virtual axis at -1..1 ("axis Mouse X 0.5"); VALUE "clear" lets go
/// pointer X Y             pointer to window pixels from the top left
/// click X Y               pointer there, Mouse0 down this frame and up the next
/// click PATH              the same at the centre of the UI element at that name path
/// type TEXT               text typed this frame (the rest of the line, or one quoted word)
/// send PATH METHOD [ARG]  message to the object at a '/'-separated name path; ARG is an int,
///                         a float, or else a string ("quoted" to keep spaces or force a string)
/// screenshot FILE         PNG of this frame (the window only; headless runs log and skip it)
/// quit                    the run ends after this frame
/// scroll AMOUNT           the mouse wheel turns (0.1 a notch)
/// stick X Y [right]       the gamepad's left (or right) stick, each -1..1
/// inspect PATH [COMPONENT]             logs "inspect PATH: {...}", the public fields as JSON
/// set PATH COMPONENT FIELD VALUE       sets a public field as content would (VALUE is JSON or a word)
/// spawn TEMPLATE X Y Z [NAME]          a copy of a template at a world position
/// expect PATH COMPONENT FIELD OP VALUE OP one of == != &lt; &lt;= &gt; &gt;=; VALUE a number, a string, true or false
/// expect PATH exists|missing
/// </code>
/// The last four are the designer console's commands (see <see cref="ConsoleCommands"/>); they
/// can also be typed in the window's console.
/// </summary>
public sealed class InputScript
{
    private InputScript(string source, List<ScriptAction> actions)
    {
        Source = source;
        Actions = actions;
    }

    public string Source { get; }
    public IReadOnlyList<ScriptAction> Actions { get; }

    public static InputScript FromActions(IEnumerable<ScriptAction> actions, string source = "code")
        => new(source, actions.OrderBy(a => a.Frame).ToList());

    /// <summary>Reads and parses a script file; null, with every problem listed, when it is bad.</summary>
    public static InputScript? Load(string path, List<string> errors)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add($"{path}: cannot read the input script: {e.Message}");
            return null;
        }
        return Parse(text, path, errors);
    }

    /// <summary>Parses script text; null when any line is bad, with one error per bad line naming it.</summary>
    public static InputScript? Parse(string text, string source, List<string> errors)
    {
        var actions = new List<ScriptAction>();
        var tokens = new List<ScriptTokens.Token>();
        int before = errors.Count;
        int lastFrame = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string raw = lines[n].TrimEnd('\r');
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string? problem;
            var action = ParseLine(line, n + 1, tokens, out problem);
            if (action is not null && action.Frame < lastFrame)
            {
                problem = $"frame {action.Frame} comes after frame {lastFrame}; lines must be in frame order";
                action = null;
            }
            if (action is null)
            {
                errors.Add($"{source} line {n + 1}: {problem}: {line}");
                continue;
            }
            lastFrame = action.Frame;
            actions.Add(action);
        }
        return errors.Count > before ? null : new InputScript(source, actions);
    }

    /// <summary>
    /// One command typed without a frame number ("inspect Player"), as the window's console takes
    /// it; null with the reason when it is not a valid script action.
    /// </summary>
    public static ScriptAction? ParseCommand(string command, out string? problem, int frame = 0)
    {
        var tokens = new List<ScriptTokens.Token>();
        return ParseLine(frame.ToString(CultureInfo.InvariantCulture) + " " + command.Trim(), 0, tokens, out problem);
    }

    private static ScriptAction? ParseLine(string line, int lineNo, List<ScriptTokens.Token> t, out string? problem)
    {
        if (!ScriptTokens.TrySplit(line, t, out problem)) return null;
        if (t.Count < 2) { problem = "expected FRAME ACTION [ARGS]"; return null; }
        if (t[0].Quoted || !int.TryParse(t[0].Text, NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            problem = $"'{t[0].Text}' is not a frame number (a whole number from 0)";
            return null;
        }
        string verb = t[1].Text;
        int argc = t.Count - 2;
        string Arg(int i) => t[i + 2].Text;

        bool Count(int min, int max, string usage, out string? p)
        {
            p = argc < min || argc > max ? $"{verb} takes {usage}" : null;
            return p is null;
        }

        switch (verb)
        {
            case "press" or "release":
            {
                if (!Count(1, 1, "one key or button name", out problem)) return null;
                var name = InputService.CanonicalName(Arg(0));
                if (name is null) { problem = $"unknown key or button '{Arg(0)}'"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = verb == "press" ? ScriptActionKind.Press : ScriptActionKind.Release, Name = name };
            }
            case "axis":
            {
                if (argc < 2) { problem = "axis takes an axis name and a value"; return null; }
                string name = string.Join(' ', t.Skip(2).Take(argc - 1).Select(x => x.Text));
                if (!InputService.AxisNames.Contains(name)) { problem = $"unknown axis '{name}' (axes: {string.Join(", ", InputService.AxisNames)})"; return null; }
                string v = Arg(argc - 1);
                float value;
                if (v == "clear") value = float.NaN;
                else if (!TryFloat(v, out value) || value < -1f || value > 1f) { problem = $"axis value '{v}' must be a number from -1 to 1, or clear"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Axis, Name = name, Value = value };
            }
            case "click" when argc == 1 && !TryFloat(Arg(0), out _):
                // A click on a UI element by its name path: scripts keep working when a layout moves.
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Click, Path = Arg(0) };
            case "pointer" or "click":
            {
                if (!Count(2, 2, "X and Y in window pixels, or (click) a UI element's name path", out problem)) return null;
                if (!TryFloat(Arg(0), out float x) || !TryFloat(Arg(1), out float y)) { problem = $"{verb} needs two numbers, got '{Arg(0)}' '{Arg(1)}'"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = verb == "click" ? ScriptActionKind.Click : ScriptActionKind.Pointer, X = x, Y = y };
            }
            case "stick":
            {
                if (!Count(2, 3, "X and Y from -1 to 1, then optionally left or right", out problem)) return null;
                if (!TryFloat(Arg(0), out float x) || !TryFloat(Arg(1), out float y) || Math.Abs(x) > 1f || Math.Abs(y) > 1f)
                { problem = $"stick needs two numbers from -1 to 1, got '{Arg(0)}' '{Arg(1)}'"; return null; }
                string side = argc == 3 ? Arg(2) : "left";
                if (side is not ("left" or "right")) { problem = $"the stick is left or right, not '{side}'"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Stick, X = x, Y = y, Name = side == "right" ? "right" : "" };
            }
            case "scroll":
            {
                if (!Count(1, 1, "one amount", out problem)) return null;
                if (!TryFloat(Arg(0), out float v)) { problem = $"scroll amount '{Arg(0)}' is not a number"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Scroll, Value = v };
            }
            case "type":
            {
                // The rest of the line as it stands, unless it is exactly one quoted word.
                string text = argc == 1 && t[2].Quoted ? t[2].Text : argc == 0 ? "" : line[t[2].Start..];
                if (text.Length == 0) { problem = "type needs some text"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Type, Text = text };
            }
            case "send":
            {
                if (!Count(2, 3, "PATH METHOD and an optional ARG", out problem)) return null;
                if (Arg(0).Length == 0 || Arg(1).Length == 0) { problem = "send needs a path and a method name"; return null; }
                object? arg = argc == 3 ? ParseArg(t[4]) : null;
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Send, Path = Arg(0), Method = Arg(1), Arg = arg };
            }
            case "screenshot":
            {
                if (!Count(1, 1, "one PNG file name", out problem)) return null;
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Screenshot, Text = Arg(0) };
            }
            case "quit":
            {
                if (!Count(0, 0, "nothing more", out problem)) return null;
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Quit };
            }
            case "inspect":
            {
                if (!Count(1, 2, "PATH and an optional COMPONENT", out problem)) return null;
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Inspect, Path = Arg(0), Component = argc == 2 ? Arg(1) : "" };
            }
            case "set":
            {
                if (argc < 4) { problem = "set takes PATH COMPONENT FIELD VALUE"; return null; }
                // VALUE is the rest of the line, so "[1, 2, 3]" or {"a": 1} need no quotes.
                bool quoted = argc == 4 && t[5].Quoted;
                string value = quoted ? t[5].Text : line[t[5].Start..].TrimEnd();
                return new ScriptAction
                {
                    Frame = frame, Line = lineNo, Kind = ScriptActionKind.Set, Path = Arg(0), Component = Arg(1), Field = Arg(2),
                    ValueText = value, ValueQuoted = quoted,
                };
            }
            case "spawn":
            {
                if (!Count(4, 5, "TEMPLATE X Y Z and an optional NAME", out problem)) return null;
                if (!TryCoordinate(Arg(1), out float x) || !TryCoordinate(Arg(2), out float y) || !TryCoordinate(Arg(3), out float z))
                { problem = $"spawn needs three numbers for the position, got '{Arg(1)}' '{Arg(2)}' '{Arg(3)}'"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Spawn, Name = Arg(0), X = x, Y = y, Z = z, Text = argc == 5 ? Arg(4) : "" };
            }
            case "expect":
                return ParseExpect(frame, lineNo, t, out problem);
            case "pref":
            {
                if (!Count(3, 3, "KEY, int, float or string, and VALUE", out problem)) return null;
                string kind = Arg(1), value = Arg(2);
                bool ok = kind switch
                {
                    "int" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                    "float" => TryFloat(value, out _),
                    "string" => true,
                    _ => false,
                };
                if (!ok) { problem = $"pref {Arg(0)}: '{kind} {value}' is not an int, float or string value"; return null; }
                return new ScriptAction { Frame = frame, Line = lineNo, Kind = ScriptActionKind.Pref, Name = Arg(0), Field = kind, ValueText = value };
            }
            default:
                problem = $"unknown action '{verb}' (actions: press, release, axis, pointer, click, type, send, screenshot, quit, scroll, stick, inspect, set, spawn, expect, pref)";
                return null;
        }
    }

    private static readonly Dictionary<string, ExpectOp> Operators = new(StringComparer.Ordinal)
    {
        ["=="] = ExpectOp.Equal, ["!="] = ExpectOp.NotEqual, ["<"] = ExpectOp.Less,
        ["<="] = ExpectOp.LessOrEqual, [">"] = ExpectOp.Greater, [">="] = ExpectOp.GreaterOrEqual,
    };

    /// <summary>The operator as written in a script.</summary>
    public static string OperatorText(ExpectOp op) => op switch
    {
        ExpectOp.Exists => "exists",
        ExpectOp.Missing => "missing",
        _ => Operators.First(p => p.Value == op).Key,
    };

    private static ScriptAction? ParseExpect(int frame, int lineNo, List<ScriptTokens.Token> t, out string? problem)
    {
        problem = null;
        int argc = t.Count - 2;
        if (argc == 2 && !t[3].Quoted && t[3].Text is "exists" or "missing")
            return new ScriptAction
            {
                Frame = frame, Line = lineNo, Kind = ScriptActionKind.Expect, Path = t[2].Text,
                Op = t[3].Text == "exists" ? ExpectOp.Exists : ExpectOp.Missing,
            };
        if (argc == 4 && !t[2].Quoted && t[2].Text == "pref")
        {
            if (t[4].Quoted || !Operators.TryGetValue(t[4].Text, out var prefOp)) { problem = $"'{t[4].Text}' is not a comparison (==, !=, <, <=, >, >=)"; return null; }
            return new ScriptAction
            {
                Frame = frame, Line = lineNo, Kind = ScriptActionKind.Expect, Path = t[3].Text, Component = ConsoleCommands.PrefsComponent,
                Field = "value", Op = prefOp, ValueText = t[5].Text, ValueQuoted = t[5].Quoted,
            };
        }
        if (argc != 5)
        {
            problem = "expect takes PATH COMPONENT FIELD OP VALUE, or pref KEY OP VALUE, or PATH exists, or PATH missing";
            return null;
        }
        if (t[5].Quoted || !Operators.TryGetValue(t[5].Text, out var op))
        {
            problem = $"'{t[5].Text}' is not a comparison (==, !=, <, <=, >, >=)";
            return null;
        }
        return new ScriptAction
        {
            Frame = frame, Line = lineNo, Kind = ScriptActionKind.Expect, Path = t[2].Text, Component = t[3].Text, Field = t[4].Text,
            Op = op, ValueText = t[6].Text, ValueQuoted = t[6].Quoted,
        };
    }

    private static bool TryCoordinate(string s, out float v)
        => TryFloat(s, out v) && Math.Abs(v) <= 1e7f;

    private static object ParseArg(ScriptTokens.Token token)
    {
        if (token.Quoted) return token.Text;
        if (int.TryParse(token.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return i;
        if (TryFloat(token.Text, out float f)) return f;
        return token.Text;
    }

    private static bool TryFloat(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    // ---- writing --------------------------------------------------------------------------------

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>One action as a line the parser reads back to the same action.</summary>
    public static string Format(ScriptAction a)
    {
        string f = a.Frame.ToString(CultureInfo.InvariantCulture);
        return a.Kind switch
        {
            ScriptActionKind.Press => $"{f} press {a.Name}",
            ScriptActionKind.Release => $"{f} release {a.Name}",
            ScriptActionKind.Axis => $"{f} axis {a.Name} {(float.IsNaN(a.Value) ? "clear" : Num(a.Value))}",
            ScriptActionKind.Pointer => $"{f} pointer {Num(a.X)} {Num(a.Y)}",
            ScriptActionKind.Click when a.Path.Length > 0 => $"{f} click {ScriptTokens.Quote(a.Path)}",
            ScriptActionKind.Click => $"{f} click {Num(a.X)} {Num(a.Y)}",
            ScriptActionKind.Type => $"{f} type {ScriptTokens.Quote(a.Text)}",
            ScriptActionKind.Send => $"{f} send {ScriptTokens.Quote(a.Path)} {ScriptTokens.Quote(a.Method)}{FormatArg(a.Arg)}",
            ScriptActionKind.Screenshot => $"{f} screenshot {ScriptTokens.Quote(a.Text)}",
            ScriptActionKind.Quit => $"{f} quit",
            ScriptActionKind.Scroll => $"{f} scroll {Num(a.Value)}",
            ScriptActionKind.Stick => $"{f} stick {Num(a.X)} {Num(a.Y)}{(a.Name == "right" ? " right" : "")}",
            ScriptActionKind.Inspect => $"{f} inspect {ScriptTokens.Quote(a.Path)}{(a.Component.Length == 0 ? "" : " " + ScriptTokens.Quote(a.Component))}",
            ScriptActionKind.Set => $"{f} set {ScriptTokens.Quote(a.Path)} {ScriptTokens.Quote(a.Component)} {ScriptTokens.Quote(a.Field)} {(a.ValueQuoted ? ScriptTokens.Quote(a.ValueText, always: true) : a.ValueText)}",
            ScriptActionKind.Pref => $"{f} pref {ScriptTokens.Quote(a.Name)} {a.Field} {ScriptTokens.Quote(a.ValueText)}",
            ScriptActionKind.Spawn => $"{f} spawn {ScriptTokens.Quote(a.Name)} {a.X.ToString("R", CultureInfo.InvariantCulture)} {a.Y.ToString("R", CultureInfo.InvariantCulture)} {a.Z.ToString("R", CultureInfo.InvariantCulture)}{(a.Text.Length == 0 ? "" : " " + ScriptTokens.Quote(a.Text))}",
            ScriptActionKind.Expect when a.Op is ExpectOp.Exists or ExpectOp.Missing => $"{f} expect {ScriptTokens.Quote(a.Path)} {OperatorText(a.Op)}",
            ScriptActionKind.Expect => $"{f} expect {ScriptTokens.Quote(a.Path)} {ScriptTokens.Quote(a.Component)} {ScriptTokens.Quote(a.Field)} {OperatorText(a.Op)} {(a.ValueQuoted ? ScriptTokens.Quote(a.ValueText, always: true) : ScriptTokens.Quote(a.ValueText))}",
            _ => $"# {a.Kind}?",
        };
    }

    private static string FormatArg(object? arg) => arg switch
    {
        null => "",
        int i => " " + i.ToString(CultureInfo.InvariantCulture),
        float v => " " + v.ToString("R", CultureInfo.InvariantCulture) + (v == MathF.Floor(v) && Math.Abs(v) < 1e7f ? ".0" : ""),
        _ => " " + ScriptTokens.Quote(arg.ToString() ?? "", always: true),
    };
}
