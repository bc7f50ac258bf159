using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class SpotRecordTests
{
    [Theory]
    [InlineData("False-500-120-False-Null-0")]
    [InlineData("True-300-0-True-37.5/50/0/2/1/3/0-17")]
    [InlineData("True-150-150-False-Null-0")]
    public void WellFormedRecordsReadBackToTheSameText(string text)
    {
        Assert.True(SpotRecord.TryParse(text, out var rec, out var problem), problem);
        Assert.Equal(text, rec.Format());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("False-500-120-False-Null", "6 fields")]
    [InlineData("Yes-500-120-False-Null-0", "field 1")]
    [InlineData("False-0-0-False-Null-0", "field 2")]
    [InlineData("False-500-600-False-Null-0", "field 3")]
    [InlineData("False-500-x-False-Null-0", "field 3")]
    [InlineData("True-500-0-True-1/2/3-10", "field 5")]
    [InlineData("True-500-0-True-Null-10", "Null")]
    [InlineData("False-500-0-True-1/2/3/4/5/6/7-10", "locked")]
    [InlineData("True-500-0-False-Null-ten", "field 6")]
    public void DamagedRecordsAreRefusedWithTheReason(string text, string reason)
    {
        Assert.False(SpotRecord.TryParse(text, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void TinyOrNegativeGirlWeightsNeverBreakTheRecord()
    {
        var rec = new SpotRecord
        {
            isUnlock = true,
            MaxValue = 100,
            currentValue = 0,
            isPlaceGirl = true,
            ToLevelIndex = 12,
            girlData = new GirlData { BodySize = 1e-8f, XiongSize = -3f, PiguSize = 50f, HairIndex = 2 },
        };
        var text = rec.Format();
        Assert.True(SpotRecord.TryParse(text, out var back, out var problem), problem + ": " + text);
        Assert.Equal(50f, back.girlData!.PiguSize);
        Assert.Equal(0f, back.girlData.XiongSize);
        Assert.Equal(12, back.ToLevelIndex);
    }

    [Theory]
    [InlineData(0, "UNLOCKCTRL0")]
    [InlineData(12, "UNLOCKCTRL12")]
    public void KeyIsThePrefixAndTheIndex(int index, string key) => Assert.Equal(key, SpotRecord.KeyOf(index));
}
