/*
 * Turns JSON values into numbers, times, vectors and enum members, and signals a wrong kind or
 * range by returning false. The time and vector readers build on Number, so they share its refusal
 * of non-finite values. The caller words the error, with Kind describing what was found, and puts
 * its own default back, because an out value may still hold the rejected number.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine.Animation;

/// <summary>Small readers shared by the clip and state-machine formats; each reports what it expected.</summary>
internal static class JsonRead
{
    /// <summary>Keys starting with '_' are the designer's notes and are skipped everywhere.</summary>
    public static bool IsNote(string key) => key.StartsWith('_');

    public static bool Number(JsonElement e, out float value)
    {
        value = 0f;
        // The kind is tested first because TryGetSingle throws on anything but a number; a literal
        // too large for a float, such as 1e40, can come back as infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out value) || !float.IsFinite(value)) return false;
        return true;
    }

    /// <summary>Seconds ("0.5", 0.5) or frames ("15f") at <paramref name="frameRate"/>.</summary>
    public static bool Time(JsonElement e, float frameRate, out float seconds)
    {
        if (e.ValueKind == JsonValueKind.Number) return Number(e, out seconds) && seconds >= 0f;
        seconds = 0f;
        return e.ValueKind == JsonValueKind.String && Time(e.GetString()!, frameRate, out seconds);
    }

    public static bool Time(string text, float frameRate, out float seconds)
    {
        seconds = 0f;
        text = text.Trim();
        // "15f" at a frame rate of 30 becomes 15 / 30 = 0.5 seconds; a lone "f" leaves empty text,
        // which fails to parse.
        bool frames = text.EndsWith('f') || text.EndsWith('F');
        if (frames) text = text[..^1];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0f)
            return false;
        seconds = frames ? v / frameRate : v;
        return true;
    }

    /// <summary>[x, y, z], or a single number for all three when <paramref name="allowUniform"/>.</summary>
    public static bool Vector(JsonElement e, bool allowUniform, out Vector3 v)
    {
        v = default;
        if (allowUniform && Number(e, out float u)) { v = new Vector3(u); return true; }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!Number(item, out xyz[i])) return false;
            i++;
        }
        v = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    public static bool Enum<T>(JsonElement e, out T value) where T : struct, System.Enum
    {
        value = default;
        // TryParse also accepts digits, and IsDefined passes those that match a member, so the
        // last test is what refuses text like "1".
        return e.ValueKind == JsonValueKind.String
               && System.Enum.TryParse(e.GetString(), ignoreCase: true, out value)
               && System.Enum.IsDefined(value)
               && !int.TryParse(e.GetString(), out _);
    }
}
