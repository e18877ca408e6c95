namespace Brimvale.Game;

/// <summary>
/// 32-bit results that stop at the ends instead of wrapping: a huge heal must not turn hit
/// points negative, a huge share must not come out as a tiny one.
/// </summary>
internal static class Saturating
{
    public static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    public static int Add(int a, int b) => Clamp((long)a + b);

    /// <summary>a × b / divisor, truncating toward zero, worked in 64 bits.</summary>
    public static int MulDiv(int a, int b, int divisor) => divisor == 0 ? 0 : Clamp((long)a * b / divisor);
}
