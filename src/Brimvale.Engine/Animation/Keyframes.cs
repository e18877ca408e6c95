using System.Numerics;

namespace Brimvale.Engine.Animation;

/// <summary>Vector keys (position or scale) at ascending times, sampled with linear interpolation.</summary>
public sealed class VectorKeys
{
    public VectorKeys(float[] times, Vector3[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("one value per key time is needed");
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key");
        Times = times;
        Values = values;
    }

    public float[] Times { get; }
    public Vector3[] Values { get; }

    public static VectorKeys Of(params (float time, Vector3 value)[] keys)
        => new(keys.Select(k => k.time).ToArray(), keys.Select(k => k.value).ToArray());

    public Vector3 Sample(float t)
    {
        int i = KeySearch.Find(Times, t, out float f);
        return f <= 0f ? Values[i] : Vector3.Lerp(Values[i], Values[i + 1], f);
    }
}

/// <summary>Rotation keys at ascending times, sampled with spherical interpolation.</summary>
public sealed class RotationKeys
{
    public RotationKeys(float[] times, Quaternion[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("one value per key time is needed");
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key");
        Times = times;
        Values = values;
    }

    public float[] Times { get; }
    public Quaternion[] Values { get; }

    /// <summary>Keys written as Euler degrees, as content writes them.</summary>
    public static RotationKeys OfEuler(params (float time, Vector3 degrees)[] keys)
        => new(keys.Select(k => k.time).ToArray(), keys.Select(k => Quat.Euler(k.degrees)).ToArray());

    public Quaternion Sample(float t)
    {
        int i = KeySearch.Find(Times, t, out float f);
        return f <= 0f ? Values[i] : Quaternion.Slerp(Values[i], Values[i + 1], f);
    }
}

internal static class KeySearch
{
    /// <summary>
    /// The key at or before <paramref name="t"/> and the fraction towards the next one
    /// (0 before the first key and from the last key on).
    /// </summary>
    public static int Find(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        int last = times.Length - 1;
        if (last == 0 || t <= times[0]) return 0;
        if (t >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        fraction = span > 0f ? (t - times[lo]) / span : 0f;
        return lo;
    }
}
