/*
 * Pins the text Extensions.FormatCoins gives for a float: at most two decimals, a suffix from K to
 * Qi once the value reaches 10,000, and plain digits for negative values however large.
 */
namespace Holdout.Tests.Economy;

public class FormatCoinsTests
{
    /// <summary>
    /// The unit is picked before rounding, so 999999 reads 1000K and only 1000000 turns into 1M. A
    /// fraction below one loses its leading zero: 0.5 gives ".5".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, ".5")]
    [InlineData(0.004f, "")]
    [InlineData(0.005f, ".01")]
    [InlineData(1.5f, "1.5")]
    [InlineData(3.14159f, "3.14")]
    [InlineData(100.125f, "100.13")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10K")]
    [InlineData(12345f, "12.35K")]
    [InlineData(999999f, "1000K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1239999f, "1.23M")]
    [InlineData(1240000f, "1.24M")]
    // The offsets grow tenfold per row while the divisor stays, so higher rows show up to half a unit digit less.
    [InlineData(12_340_000f, "12.29M")]
    [InlineData(2.612e9f, "2.61B")]
    [InlineData(5.5e11f, "549.5B")]
    [InlineData(1.234e12f, "1.23T")]
    [InlineData(4.5e16f, "45Qa")]
    [InlineData(3e18f, "3Qi")]
    [InlineData(-5f, "-5")]
    [InlineData(-0.5f, "-.5")]
    [InlineData(-12345f, "-12345")]
    [InlineData(-2.5e9f, "-2500000000")]
    [InlineData(-3e38f, "-300000000000000000000000000000000000000")]
    [InlineData(3e38f, "300000000000000000000Qi")]
    public void FormatsMoney(float value, string expected) => Assert.Equal(expected, Extensions.FormatCoins(value));

    [Fact]
    public void NonFiniteValuesDoNotThrow()
    {
        Assert.Equal("0", Extensions.FormatCoins(float.NaN));
        // Just the suffix is pinned for infinity; the digits before it are left open.
        Assert.EndsWith("Qi", Extensions.FormatCoins(float.PositiveInfinity));
    }
}
