using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The on-disk form of the preferences: one JSON object, key → {"int": n}, {"float": x} or
/// {"string": s}. Floats are written in their shortest exact form; non-finite floats, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PrefsFile
{
    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.Int); break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Parses a whole file; throws <see cref="FormatException"/> on anything but the format above.
    /// A leading UTF-8 byte-order mark (editors add one) is accepted. A float number too large for
    /// a float (1e309) is a damaged entry: it is left out and named in <paramref name="damaged"/>
    /// while the rest of the file is kept (without that list the whole file counts as damaged).
    /// </summary>
    public static Dictionary<string, PrefValue> Parse(byte[] bytes, List<string>? damaged = null)
    {
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            ReadOnlySpan<byte> body = bytes;
            if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
            // Strict UTF-8: a binary file must not be "repaired" into garbage keys.
            var text = new UTF8Encoding(false, true).GetString(body);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var e = prop.Value;
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"'{prop.Name}' is not an object");
                var fields = e.EnumerateObject().ToList();
                if (fields.Count != 1) throw new FormatException($"'{prop.Name}' must hold exactly one typed value");
                var f = fields[0];
                if (f.Name == "float" && f.Value.ValueKind == JsonValueKind.Number && !float.IsFinite(f.Value.GetSingle()))
                {
                    if (damaged is null) throw new FormatException($"'{prop.Name}' holds a number no float can hold");
                    damaged.Add($"'{prop.Name}' holds {f.Value.GetRawText()}, a number no float can hold");
                    continue;
                }
                result[prop.Name] = f.Name switch
                {
                    "int" when f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetInt32(out int i) => PrefValue.Of(i),
                    "float" when f.Value.ValueKind == JsonValueKind.Number => PrefValue.Of(f.Value.GetSingle()),
                    "float" when f.Value.ValueKind == JsonValueKind.String
                        && float.TryParse(f.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float x) => PrefValue.Of(x),
                    "string" when f.Value.ValueKind == JsonValueKind.String => PrefValue.Of(f.Value.GetString()!),
                    _ => throw new FormatException($"'{prop.Name}' has an unreadable value"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            throw new FormatException(e.Message, e);
        }
        return result;
    }
}
