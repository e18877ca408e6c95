/*
 * Pins down edge cases of the Calc helpers and of GameRandom.Range: integer division by zero,
 * floats outside the int range, rounding ties, crossed clamp bounds and empty ranges. Theory rows
 * pair an input with its expected result, and the tests share no state.
 */
namespace Brimvale.Engine.Tests.Core;

public class CalcTests
{
    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(-7, 2, -3)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, 0, 0)]
    public void Division_truncates_and_is_always_defined(int a, int b, int expected)
        => Assert.Equal(expected, Calc.Div(a, b));

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(3e10f, int.MaxValue)]
    [InlineData(-3e10f, int.MinValue)]
    [InlineData(-2.7f, -2)]
    [InlineData(2.7f, 2)]
    public void Float_to_int_saturates(float v, int expected) => Assert.Equal(expected, Calc.ToInt(v));

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(37.5f, 38)]
    [InlineData(-0.5f, 0)]
    public void Shown_numbers_round_half_to_even(float v, int expected) => Assert.Equal(expected, Calc.RoundToInt(v));

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(5f, 8f, 2f, 8f)] // crossed bounds: the lower one wins
    [InlineData(-1f, 0f, 1f, 0f)]
    public void Clamp_lets_the_lower_bound_win(float v, float min, float max, float expected)
        => Assert.Equal(expected, Calc.Clamp(v, min, max));

    [Fact]
    public void Random_ranges_respect_their_bounds()
    {
        var r = new GameRandom(3);
        Assert.Equal(4, r.Range(4, 4));
        // Crossed bounds don't throw: the first argument comes back, just as for the empty range
        // above.
        Assert.Equal(4, r.Range(4, 2));
        var seen = new HashSet<int>();
        // The upper int bound is exclusive, so 1000 draws must show 0, 1 and 2 but no 3.
        for (int i = 0; i < 1000; i++) seen.Add(r.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(1f, Calc.MoveTowards(0.9f, 1f, 0.5f));
        Assert.Equal(0.5f, Calc.MoveTowards(0f, 1f, 0.5f));
        // 200 - 10 is 190, and the shorter way round is 190 - 360 = -170. The 3 is the number of
        // decimals compared.
        Assert.Equal(-170f, Calc.DeltaAngle(10f, 200f), 3);
    }
}
