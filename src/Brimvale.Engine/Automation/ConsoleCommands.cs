using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Automation;

/// <summary>
/// The designer console: looks at and changes a running world by name paths, from input scripts
/// and from the window's console. <c>inspect</c> logs public fields as JSON, <c>set</c> writes one
/// as content would, <c>spawn</c> places a template, <c>expect</c> checks a field or an object's
/// presence and counts failures (a run with any exits 3). A bad path, component or field is told
/// in one log line; nothing here throws into the frame.
/// </summary>
public sealed class ConsoleCommands
{
    /// <summary>Expectations checked so far.</summary>
    public int ExpectsRun { get; private set; }

    /// <summary>Expectations that did not hold (or could not be checked).</summary>
    public int ExpectsFailed { get; private set; }

    /// <summary>True for the kinds this class carries out.</summary>
    public static bool Handles(ScriptActionKind kind)
        => kind is ScriptActionKind.Inspect or ScriptActionKind.Set or ScriptActionKind.Spawn or ScriptActionKind.Expect or ScriptActionKind.Pref;

    /// <summary>Carries out one console action, logging what it found or why it could not.</summary>
    public void Execute(GameWorld world, ScriptAction a)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.Inspect: Inspect(world, a); break;
            case ScriptActionKind.Set: Set(world, a); break;
            case ScriptActionKind.Spawn: Spawn(world, a); break;
            case ScriptActionKind.Expect: Expect(world, a); break;
            case ScriptActionKind.Pref: Pref(world, a); break;
        }
    }

    /// <summary>The component name an "expect pref KEY ..." line carries: the preferences store.</summary>
    public const string PrefsComponent = "(preferences)";

    /// <summary>A stored preference as the number or text it holds; null when it is not there.</summary>
    private static object? PrefOf(GameWorld world, string key)
    {
        var prefs = world.Prefs;
        if (!prefs.HasKey(key)) return null;
        const int none = int.MinValue;
        int i = prefs.GetInt(key, none);
        if (i != none) return i;
        float f = prefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f;
        return prefs.GetString(key);
    }

    private static void Pref(GameWorld world, ScriptAction a)
    {
        var prefs = world.Prefs;
        switch (a.Field)
        {
            case "int": prefs.SetInt(a.Name, int.Parse(a.ValueText, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
            case "float": prefs.SetFloat(a.Name, float.Parse(a.ValueText, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
            default: prefs.SetString(a.Name, a.ValueText); break;
        }
        world.Log.Info($"pref {a.Name} = {a.ValueText}");
    }

    /// <summary>
    /// A line typed in the window's console: echoed to the log, then carried out. Besides the four
    /// console commands it takes <c>send</c>; input actions (press, click, ...) belong in scripts.
    /// </summary>
    /// <returns>The action carried out (for a recording to write down), or null when the line was not one.</returns>
    public ScriptAction? RunTyped(GameWorld world, string line)
    {
        line = line.Trim();
        if (line.Length == 0) return null;
        world.Log.Info("> " + line);
        var action = InputScript.ParseCommand(line, out var problem);
        if (action is null)
        {
            world.Log.Warning($"console: {problem}");
            return null;
        }
        if (Handles(action.Kind)) Execute(world, action);
        else if (action.Kind == ScriptActionKind.Send) ScriptPlayer.Send(world, action);
        else
        {
            world.Log.Warning($"console: {line.Split(' ')[0]} works in input scripts; type inspect, set, spawn, expect or send here");
            return null;
        }
        return action;
    }

    /// <summary>A script step that expected something and did not find it (a click by path): counted as a failed expectation.</summary>
    public void StepFailed(GameWorld world, string message)
    {
        ExpectsRun++;
        ExpectsFailed++;
        world.Log.Error(message);
    }

    /// <summary>A summary for the end of a run, or null when no expectation ran.</summary>
    public string? Summary()
        => ExpectsRun == 0 ? null
            : ExpectsFailed == 0 ? $"expect: all {ExpectsRun} passed"
            : $"expect: {ExpectsFailed} of {ExpectsRun} failed";

    // ---- inspect --------------------------------------------------------------------------------

    private static void Inspect(GameWorld world, ScriptAction a)
    {
        var go = world.FindPath(a.Path);
        if (go is null)
        {
            world.Log.Warning($"inspect {a.Path}: no object at '{a.Path}'");
            return;
        }
        var sb = new StringBuilder("inspect ").Append(a.Path).Append(": ");
        if (a.Component.Length > 0)
        {
            var target = FindComponent(go, a.Component, out var why);
            if (target is null)
            {
                world.Log.Warning($"inspect {a.Path}: {why}");
                return;
            }
            ConsoleJson.WriteMembers(sb, target, ConsoleMember.Of(target), 0);
        }
        else
        {
            // The whole object: its transform, then each component under its class name.
            sb.Append('{');
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            AppendSection(sb, "GameObject", go, first: true);
            AppendSection(sb, "Transform", go.Transform, first: false);
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c.IsDestroyRequested) continue;
                string name = c.GetType().Name;
                int n = counts[name] = counts.GetValueOrDefault(name) + 1;
                AppendSection(sb, n == 1 ? name : $"{name}#{n}", c, first: false);
            }
            sb.Append('}');
        }
        world.Log.Info(sb.ToString());
    }

    private static void AppendSection(StringBuilder sb, string name, object target, bool first)
    {
        if (!first) sb.Append(", ");
        sb.Append('"').Append(name).Append("\": ");
        ConsoleJson.WriteMembers(sb, target, ConsoleMember.Of(target), 1);
    }

    // ---- set ------------------------------------------------------------------------------------

    private static void Set(GameWorld world, ScriptAction a)
    {
        string what = $"set {a.Path} {a.Component} {a.Field}";
        if (!TryFindMember(world, a.Path, a.Component, a.Field, out var target, out var member, out var why))
        {
            world.Log.Warning($"{what}: {why}");
            return;
        }
        if (member.WhyReadOnly is { } ro)
        {
            world.Log.Warning($"{what}: {a.Component}.{member.Name} {ro}");
            return;
        }
        if (!TryReadValue(world, member, target, a, out var value, out why))
        {
            world.Log.Warning($"{what}: {why}");
            return;
        }
        try { member.Write(target, value); }
        catch (Exception e) // a setter's own check (a range, a state) is told, not thrown into the frame
        {
            world.Log.Warning($"{what}: could not be set: {(e.InnerException ?? e).Message}");
            return;
        }
        world.Log.Info($"{what} = {ConsoleJson.Value(SafeRead(member, target))}");
    }

    /// <summary>
    /// VALUE as content would read it: JSON when it parses as JSON, else the word as a string (so
    /// <c>enemy_dark</c>, <c>#FF0000</c> and <c>Fire, Ice</c> need no quotes). Object references
    /// take a name path in the running world, or null.
    /// </summary>
    private static bool TryReadValue(GameWorld world, ConsoleMember member, object target, ScriptAction a, out object? value, out string? why)
    {
        value = null;
        using var doc = ValueDocument(a.ValueText, a.ValueQuoted);
        var json = doc.RootElement;
        var type = Nullable.GetUnderlyingType(member.Type) ?? member.Type;
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return TryReference(world, type, json, out value, out why);
        object? current = null;
        if (!type.IsValueType && type != typeof(string))
        {
            try { current = member.Read(target); } catch (Exception) { current = null; } // merge into what is there when it can be read
        }
        if (ContentValueReader.TryRead(world, member.Type, json, current, "console", out value, out why)) return true;
        why = $"{member.Name}: {why}";
        return false;
    }

    private static JsonDocument ValueDocument(string text, bool quoted)
    {
        if (!quoted)
        {
            try { return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException) { } // not JSON: a bare word is a string
        }
        return JsonDocument.Parse(JsonSerializer.Serialize(text));
    }

    private static bool TryReference(GameWorld world, Type type, JsonElement json, out object? value, out string? why)
    {
        value = null;
        why = null;
        if (json.ValueKind == JsonValueKind.Null) return true;
        if (json.ValueKind != JsonValueKind.String)
        {
            why = $"a reference takes an object's name path, or null";
            return false;
        }
        string path = json.GetString()!;
        var go = world.FindPath(path);
        if (go is null) { why = $"no object at '{path}'"; return false; }
        if (type == typeof(GameObject)) { value = go; return true; }
        if (type == typeof(Transform)) { value = go.Transform; return true; }
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (type.IsInstanceOfType(c) && !c.IsDestroyRequested) { value = c; return true; }
        }
        why = $"'{path}' has no component that is a {type.Name}";
        return false;
    }

    // ---- spawn ----------------------------------------------------------------------------------

    private static void Spawn(GameWorld world, ScriptAction a)
    {
        string at = ConsoleJson.Value(new Vector3(a.X, a.Y, a.Z));
        var library = world.Content();
        if (library is null)
        {
            world.Log.Warning($"spawn {a.Name}: no content is loaded");
            return;
        }
        if (library.GetTemplate(a.Name) is not { } template)
        {
            world.Log.Warning($"spawn {a.Name}: no template named '{a.Name}' (templates: {string.Join(", ", library.TemplateNames)})");
            return;
        }
        var go = world.Spawn(template, new Vector3(a.X, a.Y, a.Z));
        if (a.Text.Length > 0) go.Name = a.Text;
        world.Log.Info($"spawn {a.Name} at {at}: {go.Path}");
    }

    // ---- expect ---------------------------------------------------------------------------------

    private void Expect(GameWorld world, ScriptAction a)
    {
        ExpectsRun++;
        int frame = world.Time.FrameCount;
        string what = a.Op is ExpectOp.Exists or ExpectOp.Missing
            ? $"{a.Path} {InputScript.OperatorText(a.Op)}"
            : $"{a.Path} {a.Component} {a.Field} {InputScript.OperatorText(a.Op)} {(a.ValueQuoted ? ScriptTokens.Quote(a.ValueText, always: true) : a.ValueText)}";
        string? failure = Check(world, a);
        if (failure is null)
        {
            world.Log.Info($"expect ok at frame {frame}: {what}");
            return;
        }
        ExpectsFailed++;
        world.Log.Error($"expect failed at frame {frame}: {what}: {failure}");
    }

    /// <summary>Null when the expectation holds; else what was found instead.</summary>
    private static string? Check(GameWorld world, ScriptAction a)
    {
        if (a.Op is ExpectOp.Exists or ExpectOp.Missing)
        {
            bool present = world.FindPath(a.Path) is { } found && found.Exists() && !found.IsDestroyRequested;
            if (a.Op == ExpectOp.Exists) return present ? null : "no object there";
            return present ? "the object is there" : null;
        }
        if (a.Component == PrefsComponent) return Compare(PrefOf(world, a.Path), a);
        string field = SplitAccessors(a.Field, out var accessors);
        if (!TryFindMember(world, a.Path, a.Component, field, out var target, out var member, out var why)) return why;
        object? actual;
        try { actual = member.Read(target); }
        catch (Exception e) { return $"{member.Name} could not be read: {(e.InnerException ?? e).Message}"; }
        foreach (var step in accessors)
            if (!TryAccess(ref actual, step, out why)) return why;
        return Compare(actual, a);
    }

    /// <summary>"questSlot[0]" or "Position.x": the field's name, then the element and axis steps after it.</summary>
    private static string SplitAccessors(string field, out List<string> steps)
    {
        steps = new List<string>();
        int cut = field.IndexOfAny(['[', '.']);
        if (cut <= 0) return field;
        string rest = field[cut..];
        int i = 0;
        while (i < rest.Length)
        {
            if (rest[i] == '[')
            {
                int close = rest.IndexOf(']', i);
                if (close < 0) { steps.Add(rest[i..]); break; }
                steps.Add(rest[i..(close + 1)]);
                i = close + 1;
            }
            else if (rest[i] == '.')
            {
                int next = rest.IndexOfAny(['[', '.'], i + 1);
                if (next < 0) next = rest.Length;
                steps.Add(rest[i..next]);
                i = next;
            }
            else { steps.Add(rest[i..]); break; }
        }
        return field[..cut];
    }

    private static bool TryAccess(ref object? value, string step, out string? why)
    {
        why = null;
        if (step.StartsWith('[') && step.EndsWith(']') && int.TryParse(step[1..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            if (value is System.Collections.IList list)
            {
                if ((uint)index < (uint)list.Count) { value = list[index]; return true; }
                why = $"index {index} is outside its {list.Count} entries";
                return false;
            }
            why = $"{step}: {ConsoleJson.Value(value)} is not a list";
            return false;
        }
        float? axis = (value, step) switch
        {
            (Vector2 v, ".x") => v.X, (Vector2 v, ".y") => v.Y,
            (Vector3 v, ".x") => v.X, (Vector3 v, ".y") => v.Y, (Vector3 v, ".z") => v.Z,
            (Vector4 v, ".x") => v.X, (Vector4 v, ".y") => v.Y, (Vector4 v, ".z") => v.Z, (Vector4 v, ".w") => v.W,
            _ => null,
        };
        if (axis is { } f) { value = f; return true; }
        why = $"'{step}' does not apply to {ConsoleJson.Value(value)} (use [index] on lists, .x .y .z on vectors)";
        return false;
    }

    private static string? Compare(object? actual, ScriptAction a)
    {
        string shown = ConsoleJson.Value(actual);
        string expected = a.ValueText;
        bool isBoolWord = !a.ValueQuoted && expected is "true" or "false";
        bool isNullWord = !a.ValueQuoted && expected == "null";

        if (actual is bool b)
        {
            if (!isBoolWord) return $"it is {shown}, which compares only with true or false";
            if (a.Op is not (ExpectOp.Equal or ExpectOp.NotEqual)) return "true/false compare only with == or !=";
            return Holds(a.Op, b == (expected == "true") ? 0 : 1) ? null : $"it is {shown}";
        }
        if (IsNumber(actual))
        {
            if (a.ValueQuoted || !double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out double want))
                return $"it is {shown}, which compares only with a number";
            // Floats compare in float, so "set ... 0.7" then "expect ... == 0.7" holds.
            int order = actual is float f ? f.CompareTo((float)want) : Convert.ToDouble(actual, CultureInfo.InvariantCulture).CompareTo(want);
            return Holds(a.Op, order) ? null : $"it is {shown}";
        }
        if (actual is Vector2 or Vector3 or Vector4 or Quaternion)
        {
            if (a.Op is not (ExpectOp.Equal or ExpectOp.NotEqual)) return "vectors compare only with == or !=";
            if (!TryVector(expected, out var want)) return $"it is {shown}; write the expected vector as [x,y,z] with no spaces, or in quotes";
            bool same = VectorsMatch(shown, want, angles: actual is Quaternion);
            return Holds(a.Op, same ? 0 : 1) ? null : $"it is {shown}";
        }
        // Everything else compares as the text the console shows: strings, enum names, paths, names.
        string? actualText = actual is null ? null : shown.Length >= 2 && shown[0] == '"' ? TextOf(actual) : shown;
        if (isNullWord)
        {
            if (a.Op is not (ExpectOp.Equal or ExpectOp.NotEqual)) return "null compares only with == or !=";
            return Holds(a.Op, actualText is null ? 0 : 1) ? null : $"it is {shown}";
        }
        if (actualText is null) return a.Op == ExpectOp.NotEqual ? null : "it is null";
        return Holds(a.Op, string.CompareOrdinal(actualText, expected)) ? null : $"it is {shown}";
    }

    /// <summary>The text the console shows in quotes: strings, enum names, colours, paths, template and asset names.</summary>
    private static string TextOf(object actual)
    {
        if (actual is string text) return text;
        using var doc = JsonDocument.Parse(ConsoleJson.Value(actual));
        return doc.RootElement.GetString() ?? "";
    }

    private static bool IsNumber(object? v)
        => v is float or double or decimal or int or long or short or byte or sbyte or uint or ulong or ushort;

    private static bool Holds(ExpectOp op, int order) => op switch
    {
        ExpectOp.Equal => order == 0,
        ExpectOp.NotEqual => order != 0,
        ExpectOp.Less => order < 0,
        ExpectOp.LessOrEqual => order <= 0,
        ExpectOp.Greater => order > 0,
        ExpectOp.GreaterOrEqual => order >= 0,
        _ => false,
    };

    private static bool TryVector(string text, out float[] values)
    {
        values = [];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            var list = new List<float>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) return false;
                list.Add((float)e.GetDouble());
            }
            values = list.ToArray();
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Within a thousandth: vectors come out of physics and rotations out of Euler conversions.</summary>
    private static bool VectorsMatch(string shown, float[] want, bool angles)
    {
        if (!TryVector(shown, out var have) || have.Length != want.Length) return false;
        for (int i = 0; i < have.Length; i++)
        {
            float d = Math.Abs(have[i] - want[i]);
            if (angles)
            {
                d = Quat.NormalizeAngle(d); // 359.9999 and 0 are the same angle
                d = Math.Min(d, 360f - d);
            }
            if (d > 1e-3f) return false;
        }
        return true;
    }

    // ---- finding --------------------------------------------------------------------------------

    private static object? SafeRead(ConsoleMember member, object target)
    {
        try { return member.Read(target); }
        catch (Exception) { return null; } // shown as null; the set itself succeeded
    }

    private static bool TryFindMember(GameWorld world, string path, string componentName, string field,
        out object target, out ConsoleMember member, out string? why)
    {
        target = null!;
        member = null!;
        var go = world.FindPath(path);
        if (go is null) { why = $"no object at '{path}'"; return false; }
        var found = FindComponent(go, componentName, out why);
        if (found is null) return false;
        var members = ConsoleMember.Of(found);
        var m = ConsoleMember.Find(members, field);
        if (m is null)
        {
            why = $"{componentName} has no public field '{field}'; its fields are: {string.Join(", ", members.Select(x => x.Name))}";
            return false;
        }
        target = found;
        member = m;
        why = null;
        return true;
    }

    /// <summary>
    /// "GameObject" and "Transform" are the object itself and its pose; any other name is a component
    /// class, exactly, else the first component of a class derived from it ("Collider").
    /// </summary>
    private static object? FindComponent(GameObject go, string name, out string? why)
    {
        why = null;
        if (name == "GameObject") return go;
        if (name == "Transform") return go.Transform;
        Component? derived = null;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyRequested) continue;
            if (c.GetType().Name == name) return c;
            if (derived is null)
                for (var t = c.GetType().BaseType; t is not null && t != typeof(Component); t = t.BaseType)
                    if (t.Name == name) { derived = c; break; }
        }
        if (derived is not null) return derived;
        var names = new List<string> { "GameObject", "Transform" };
        for (int i = 0; i < go.ComponentCount; i++) names.Add(go.GetComponentAt(i).GetType().Name);
        why = $"'{go.Path}' has no component {name}; it has: {string.Join(", ", names)}";
        return null;
    }
}
