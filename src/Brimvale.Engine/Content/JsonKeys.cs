using System.Collections.Frozen;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>
/// Looks JSON keys up without making a string for each: big scenes have tens of thousands of
/// keys, and all of them are names the code already holds.
/// </summary>
internal static class JsonKeys
{
    private const int MaxStackKey = 128;

    /// <summary>The value stored under the property's name, read from its raw UTF-8.</summary>
    public static bool TryLookup<TValue>(Dictionary<string, TValue> map, JsonProperty p, out TValue value)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        if (raw.Length > MaxStackKey || raw.IndexOf((byte)'\\') >= 0)
            return map.TryGetValue(p.Name, out value!); // escaped or very long: let the reader decode it
        Span<char> chars = stackalloc char[MaxStackKey];
        int n = Encoding.UTF8.GetChars(raw, chars);
        return map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..n], out value!);
    }

    public static bool TryLookup<TValue>(FrozenDictionary<string, TValue> map, JsonProperty p, out TValue value)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        if (raw.Length > MaxStackKey || raw.IndexOf((byte)'\\') >= 0)
            return map.TryGetValue(p.Name, out value!);
        Span<char> chars = stackalloc char[MaxStackKey];
        int n = Encoding.UTF8.GetChars(raw, chars);
        return map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..n], out value!);
    }

    /// <summary>True when the property's name is exactly <paramref name="utf8"/> (no escapes).</summary>
    public static bool Is(JsonProperty p, ReadOnlySpan<byte> utf8) => JsonMarshal.GetRawUtf8PropertyName(p).SequenceEqual(utf8);
}
