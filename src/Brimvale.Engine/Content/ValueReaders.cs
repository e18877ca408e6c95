using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>Small JSON shape readers shared by the field compiler and asset parsers.</summary>
internal static class ValueReaders
{
    public static bool TryFloats(JsonElement v, int count, out float[] values)
    {
        values = Array.Empty<float>();
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        var f = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d)) return false;
            if (Math.Abs(d) > float.MaxValue) return false;
            f[i++] = (float)d;
        }
        values = f;
        return true;
    }

    public static string VectorShape(int count) => count switch
    {
        2 => "[x, y]",
        3 => "[x, y, z]",
        _ => "[x, y, z, w]",
    };
}
