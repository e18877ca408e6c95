/*
 * Turns a runtime value into a single line of JSON text by appending pieces to one StringBuilder
 * that is handed down through the calls. Write picks the form by type: it prints simple values
 * itself, passes collections to List or Dictionary, and passes whatever is left to WriteMembers.
 * Those three call Write again for what they contain, each time with depth one higher. Nothing is
 * kept between calls, so the buffer and the depth are the only state in play.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Automation;

/// <summary>
/// Field values as the designer console shows them, in the shapes content is written in: numbers,
/// strings, true/false, enums by name, vectors as arrays, rotations as Euler degrees, colours as
/// "#RRGGBBAA", templates and assets by name, objects and components as their name paths, lists as
/// arrays and nested records as objects. Long lists and deep records are cut short.
/// </summary>
internal static class ConsoleJson
{
    private const int MaxItems = 32;
    /// <summary>
    /// Tested only where a value would be expanded member by member; lists and dictionaries add to
    /// the depth but are not cut by it.
    /// </summary>
    private const int MaxDepth = 3;

    public static string Value(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    /// <summary>{"name": value, ...} for the members of one target.</summary>
    public static void WriteMembers(StringBuilder sb, object target, List<ConsoleMember> members, int depth)
    {
        sb.Append('{');
        bool first = true;
        foreach (var m in members)
        {
            if (!first) sb.Append(", ");
            first = false;
            String(sb, m.Name);
            sb.Append(": ");
            object? v;
            // The name and colon are already in the buffer, so the catch must append a value to
            // keep the JSON well formed. Reflection wraps a getter's exception in another one,
            // hence the inner message is preferred.
            try { v = m.Read(target); }
            catch (Exception e) // a getter that fails shows its reason instead of ending the command
            {
                String(sb, "<" + (e.InnerException ?? e).Message + ">");
                continue;
            }
            Write(sb, v, depth + 1);
        }
        sb.Append('}');
    }

    private static void Write(StringBuilder sb, object? v, int depth)
    {
        // Case order matters: string is also IEnumerable and would print as a list of characters,
        // and a dictionary would print as an array if IEnumerable came first.
        switch (v)
        {
            case null: sb.Append("null"); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case string s: String(sb, s); return;
            case char c: String(sb, c.ToString()); return;
            case Enum e: String(sb, e.ToString()); return;
            case float f: Number(sb, f); return;
            case double d: Number(sb, d); return;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); return;
            // Integer types end up here, because bool, char, float and double were taken above.
            case IConvertible when v.GetType().IsPrimitive: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
            case Vector2 v2: Floats(sb, v2.X, v2.Y); return;
            case Vector3 v3: Floats(sb, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(sb, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q:
                var euler = Quat.ToEuler(q);
                Floats(sb, euler.X, euler.Y, euler.Z);
                return;
            case Color col: String(sb, col.ToHex()); return;
            case GameObject go: Reference(sb, go.Exists() ? go.Path : null); return;
            case Transform t: Reference(sb, t.GameObject.Exists() ? t.GameObject.Path : null); return;
            // Both the component and its object must exist before the path is read; otherwise the
            // reference prints as null.
            case Component comp: Reference(sb, comp.Exists() && comp.GameObject.Exists() ? comp.GameObject.Path : null); return;
            case Template template: String(sb, template.Name); return;
            case Sprite or Material or Audio.AudioClip: String(sb, v.ToString() ?? ""); return;
            case IDictionary dict: Dictionary(sb, dict, depth); return;
            case IEnumerable list: List(sb, list, depth); return;
        }
        // With a record at depth 0, records nested at depths 1 and 2 are expanded and one at depth
        // 3 becomes "...". This also ends cycles between records.
        if (depth >= MaxDepth)
        {
            String(sb, "...");
            return;
        }
        WriteMembers(sb, v, ConsoleMember.Of(v), depth);
    }

    private static void Reference(StringBuilder sb, string? path)
    {
        if (path is null) sb.Append("null");
        else String(sb, path);
    }

    private static void List(StringBuilder sb, IEnumerable items, int depth)
    {
        sb.Append('[');
        int n = 0;
        foreach (var item in items)
        {
            if (n > 0) sb.Append(", ");
            // Checked on reaching a further item, so exactly 32 items print without a marker and a
            // 33rd brings "...".
            if (n == MaxItems)
            {
                String(sb, "...");
                break;
            }
            Write(sb, item, depth + 1);
            n++;
        }
        sb.Append(']');
    }

    private static void Dictionary(StringBuilder sb, IDictionary dict, int depth)
    {
        sb.Append('{');
        int n = 0;
        foreach (DictionaryEntry e in dict)
        {
            if (n > 0) sb.Append(", ");
            if (n == MaxItems)
            {
                // An object needs name and value pairs, so the cut marker carries a null.
                sb.Append("\"...\": null");
                break;
            }
            // JSON names must be strings, so a key of 5 is written as "5".
            String(sb, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
            sb.Append(": ");
            Write(sb, e.Value, depth + 1);
            n++;
        }
        sb.Append('}');
    }

    private static void Floats(StringBuilder sb, params ReadOnlySpan<float> values)
    {
        sb.Append('[');
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            Number(sb, values[i]);
        }
        sb.Append(']');
    }

    /// <summary>Shortest text that reads back to the same value; NaN and infinities as strings (JSON has no such numbers).</summary>
    private static void Number(StringBuilder sb, double d)
    {
        if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        else String(sb, d.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Kept apart from the double overload because widening would expose rounding digits: 0.1f
    /// would print as 0.10000000149011612 instead of 0.1.
    /// </summary>
    private static void Number(StringBuilder sb, float f)
    {
        if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else String(sb, f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Encode escapes the content but adds no surrounding quotes. The relaxed encoder leaves
    /// characters such as '&lt;' and accented letters readable.
    /// </summary>
    private static void String(StringBuilder sb, string s)
        => sb.Append('"').Append(JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value).Append('"');
}
