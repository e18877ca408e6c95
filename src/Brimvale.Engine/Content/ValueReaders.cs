using System.Numerics;
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>Small JSON shape readers shared by the field compiler and asset parsers (no allocation).</summary>
internal static class ValueReaders
{
    /// <summary>Fills <paramref name="into"/> from an array of exactly that many numbers.</summary>
    public static bool TryFloats(JsonElement v, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != into.Length) return false;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || Math.Abs(d) > float.MaxValue) return false;
            into[i++] = (float)d;
        }
        return true;
    }

    public static bool TryVector2(JsonElement v, out Vector2 value)
    {
        Span<float> f = stackalloc float[2];
        bool ok = TryFloats(v, f);
        value = ok ? new Vector2(f[0], f[1]) : default;
        return ok;
    }

    public static bool TryVector3(JsonElement v, out Vector3 value)
    {
        Span<float> f = stackalloc float[3];
        bool ok = TryFloats(v, f);
        value = ok ? new Vector3(f[0], f[1], f[2]) : default;
        return ok;
    }

    public static bool TryVector4(JsonElement v, out Vector4 value)
    {
        Span<float> f = stackalloc float[4];
        bool ok = TryFloats(v, f);
        value = ok ? new Vector4(f[0], f[1], f[2], f[3]) : default;
        return ok;
    }

    /// <summary>Euler degrees [x, y, z] as a rotation.</summary>
    public static bool TryEuler(JsonElement v, out Quaternion value)
    {
        bool ok = TryVector3(v, out var e);
        value = ok ? Quat.Euler(e) : Quaternion.Identity;
        return ok;
    }
}
