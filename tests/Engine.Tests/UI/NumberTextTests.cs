using System.Globalization;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

public class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9_999)]
    [InlineData(10_000)]
    [InlineData(123_456)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_number_reads_as_its_invariant_text_every_time(int value)
    {
        string first = NumberText.Of(value), again = NumberText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_price_shown_again_is_the_same_string_not_a_new_one()
    {
        Assert.Same(NumberText.Of(250), NumberText.Of(250));
    }
}
