using System.Numerics;

namespace Brimvale.Engine.Mathx;

/// <summary>
/// Arithmetic every gameplay rule shares: 32-bit integers that wrap and divide toward zero,
/// saturating float-to-int, half-to-even rounding of shown numbers, and the usual interpolation.
/// </summary>
public static class Calc
{
    public static int Add(int a, int b) => unchecked(a + b);
    public static int Sub(int a, int b) => unchecked(a - b);
    public static int Mul(int a, int b) => unchecked(a * b);

    /// <summary>Truncating division. int.MinValue / −1 wraps to int.MinValue; division by 0 gives 0.</summary>
    public static int Div(int a, int b)
    {
        if (b == 0) return 0;
        if (b == -1) return unchecked(-a);
        return a / b;
    }

    /// <summary>Remainder with the sign of the dividend; 0 for a divisor of 0 or −1.</summary>
    public static int Mod(int a, int b) => b is 0 or -1 ? 0 : a % b;

    /// <summary>Float to int, truncating toward zero; NaN gives 0 and out-of-range values saturate.</summary>
    public static int ToInt(float v) => ToInt((double)v);

    public static int ToInt(double v)
    {
        if (double.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>Nearest whole number, halves to the even neighbour, saturating.</summary>
    public static int RoundToInt(float v) => ToInt(Math.Round((double)v, MidpointRounding.ToEven));

    public static int RoundToInt(double v) => ToInt(Math.Round(v, MidpointRounding.ToEven));

    /// <summary>Clamp in which the lower bound wins when the bounds cross.</summary>
    public static float Clamp(float v, float min, float max)
    {
        if (v > max) v = max;
        if (v < min) v = min;
        return v;
    }

    public static int Clamp(int v, int min, int max)
    {
        if (v > max) v = max;
        if (v < min) v = min;
        return v;
    }

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
        => MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    /// <summary>Ping-pong of t between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float m = t % (length * 2f);
        if (m < 0) m += length * 2f;
        return length - MathF.Abs(m - length);
    }
}
