/*
 * Pins the text that IntegerToString gives for an int, and the range in which it hands out the
 * same string instance again.
 */
using Gantry.Util.Tools;
using Xunit;

namespace Gantry.Tests.Util.Tools;

public class IntegerToStringTests
{
    /// <summary>
    /// The short form starts only above 1000000 and drops the remainder: 1234567 gives 1234K. Large
    /// negatives stay in full.
    /// </summary>
    [Theory]
    [InlineData(-2001, "-2001")]
    [InlineData(-2000, "-2000")]
    [InlineData(-1, "-1")]
    [InlineData(0, "0")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1001")]
    [InlineData(999999, "999999")]
    [InlineData(1000000, "1000000")]
    [InlineData(1000001, "1000K")]
    [InlineData(1234567, "1234K")]
    [InlineData(int.MaxValue, "2147483K")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Gives_decimal_text_or_thousands_above_a_million(int value, string expected)
    {
        Assert.Equal(expected, IntegerToString.GetStringValue(value));
    }

    /// <summary>
    /// Both -2000 and 1000 are inside the cache, while 1001 is already outside.
    /// </summary>
    [Theory]
    [InlineData(-2000)]
    [InlineData(0)]
    [InlineData(1000)]
    public void Cached_values_return_the_same_text_each_time(int value)
    {
        Assert.Same(IntegerToString.GetStringValue(value), IntegerToString.GetStringValue(value));
    }

    [Fact]
    public void Values_outside_the_cache_are_made_fresh()
    {
        Assert.NotSame(IntegerToString.GetStringValue(1001), IntegerToString.GetStringValue(1001));
    }
}
