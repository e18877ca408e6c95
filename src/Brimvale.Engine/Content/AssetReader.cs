/*
 * Wraps one JSON element and turns its members into typed values, adding problems to an error list
 * shared with the caller. The typed reads go through Element, which records the key as known, and
 * they give back the fallback when a key is absent or its value is wrong. Nested readers share the
 * error list but keep their own known keys, so Finish has to be called on each reader separately,
 * after its last read.
 */
using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>
/// Reads the members of one JSON object for an asset parser: each read names a key, wrong values
/// add an error naming the key and what was expected, and <see cref="Finish"/> reports keys that
/// nothing read (typos). Nested objects get readers whose messages carry the outer key.
/// </summary>
public sealed class AssetReader
{
    private readonly JsonElement json;
    private readonly List<string> errors;
    private readonly string prefix;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    /// <summary>
    /// A non-empty prefix has to end with a dot, since Where puts the key directly behind it.
    /// </summary>
    public AssetReader(JsonElement json, List<string> errors, string prefix = "")
    {
        this.json = json;
        this.errors = errors;
        this.prefix = prefix;
        IsObject = json.ValueKind == JsonValueKind.Object;
        if (!IsObject) errors.Add(Where("") + JsonText.Expected("an object", json));
    }

    public bool IsObject { get; }

    public void Error(string key, string message) => errors.Add(Where(key) + message);

    private string Where(string key)
    {
        // With prefix "tones[2]." the key "wave" gives "tones[2].wave: ", and an empty key gives
        // "tones[2]: ", meaning the object itself. At the root an empty key adds nothing.
        string at = key.Length == 0 ? prefix.TrimEnd('.') : prefix + key;
        return at.Length == 0 ? "" : at + ": ";
    }

    /// <summary>The raw value of a key (marked as known), or null when absent.</summary>
    public JsonElement? Element(string key)
    {
        // Marked even when the key is absent, so that Finish can list it among the expected keys.
        known.Add(key);
        if (IsObject && json.TryGetProperty(key, out var v)) return v;
        return null;
    }

    /// <summary>
    /// Does not mark the key as known: one that is only tested here is still reported by Finish.
    /// </summary>
    public bool Has(string key) => IsObject && json.TryGetProperty(key, out _);

    public string? String(string key, string? fallback = null)
    {
        // A JSON null counts as absent here, while Bool, Float and Int report it as a wrong value.
        if (Element(key) is not { } v || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Error(key, JsonText.Expected("a string", v));
        return fallback;
    }

    public bool Bool(string key, bool fallback = false)
    {
        if (Element(key) is not { } v) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(key, JsonText.Expected("true or false", v));
        return fallback;
    }

    public float Float(string key, float fallback = 0f, float min = float.MinValue, float max = float.MaxValue)
    {
        if (Element(key) is not { } v) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d))
        {
            // Both bounds are inclusive and are checked before narrowing, so 1e300 is an error
            // under the default range instead of becoming infinity.
            if (d >= min && d <= max) return (float)d;
            Error(key, $"expected a number from {min} to {max}, got {d}");
            return fallback;
        }
        Error(key, JsonText.Expected("a number", v));
        return fallback;
    }

    public int Int(string key, int fallback = 0, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Element(key) is not { } v) return fallback;
        // Fails for 2.5 and also for 3000000000, which does not fit an int; both end in the "whole
        // number" error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
        {
            if (i >= min && i <= max) return i;
            Error(key, $"expected a whole number from {min} to {max}, got {i}");
            return fallback;
        }
        Error(key, JsonText.Expected("a whole number", v));
        return fallback;
    }

    public Color Color(string key, Color fallback) => OptionalColor(key) ?? fallback;

    public Color? OptionalColor(string key)
    {
        if (Element(key) is not { } v || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String && Rendering.Color.TryParse(v.GetString(), out var c)) return c;
        Error(key, JsonText.Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", v));
        return null;
    }

    public T Enum<T>(string key, T fallback) where T : struct, Enum
    {
        if (Element(key) is not { } v) return fallback;
        // The exact, case-sensitive name check comes first because Enum.Parse alone would also
        // accept numeric strings such as "3".
        if (v.ValueKind == JsonValueKind.String && System.Enum.GetNames<T>().Contains(v.GetString()))
            return System.Enum.Parse<T>(v.GetString()!);
        Error(key, JsonText.Expected("one of " + string.Join(", ", System.Enum.GetNames<T>()), v));
        return fallback;
    }

    public Vector2 Vector2(string key, Vector2 fallback)
    {
        if (Element(key) is not { } v) return fallback;
        if (ValueReaders.TryVector2(v, out var value)) return value;
        Error(key, JsonText.Expected("[x, y]", v));
        return fallback;
    }

    public Vector3 Vector3(string key, Vector3 fallback)
    {
        if (Element(key) is not { } v) return fallback;
        if (ValueReaders.TryVector3(v, out var value)) return value;
        Error(key, JsonText.Expected("[x, y, z]", v));
        return fallback;
    }

    /// <summary>Readers for an array of objects under a key ("tones[2].wave: ..." in messages).</summary>
    public List<AssetReader> Objects(string key)
    {
        var list = new List<AssetReader>();
        if (Element(key) is not { } v) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(key, JsonText.Expected("an array", v));
            return list;
        }
        int i = 0;
        // An item that is not an object still gets a reader, which reports it and then yields
        // fallbacks, so list positions match the array's.
        foreach (var item in v.EnumerateArray())
            list.Add(new AssetReader(item, errors, $"{prefix}{key}[{i++}]."));
        return list;
    }

    /// <summary>A reader for an object under a key, or null when absent.</summary>
    public AssetReader? Object(string key)
    {
        if (Element(key) is not { } v) return null;
        // A value of another kind, null included, still gives a reader, with the error added by
        // its constructor.
        return new AssetReader(v, errors, prefix + key + ".");
    }

    /// <summary>Reports every key that no read asked for.</summary>
    public void Finish()
    {
        // The constructor has already reported this case, and EnumerateObject throws on anything
        // but an object.
        if (!IsObject) return;
        foreach (var p in json.EnumerateObject())
            if (!known.Contains(p.Name))
                errors.Add(Where(p.Name) + "unknown key; expected one of " + string.Join(", ", known));
    }
}
