/*
 * Checks that NumberText.Of gives the invariant text of an int, and hands back the same string
 * object when 250 is asked for twice.
 */
using System.Globalization;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

public class NumberTextTests
{
    /// <summary>
    /// Covers zero, both sides of 10,000, a negative and the two int extremes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9_999)]
    [InlineData(10_000)]
    [InlineData(123_456)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void ANumberReadsAsItsInvariantTextEveryTime(int value)
    {
        string first = NumberText.Of(value), again = NumberText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        Assert.Equal(first, again);
    }

    [Fact]
    public void APriceShownAgainIsTheSameStringNotANewOne()
    {
        Assert.Same(NumberText.Of(250), NumberText.Of(250));
    }
}
