/*
 * Checks the text form of a spot's saved record: six fields joined by dashes, the fifth being
 * either Null or a girl's seven numbers joined by slashes. The parsing theories give text to
 * TryParse and compare what is written back, or the reason for refusal. The remaining tests start
 * from values built in code and go through Format, TryFormat or KeyOf. They need no scene or
 * stored preferences, so each case stands on its own.
 */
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

    /// <summary>
    /// The reason must point at the broken part. In the third field, 600 against a maximum of 500
    /// is refused just as the unreadable x is. A girl on a spot whose first field is False is
    /// refused too, though each field reads well by itself.
    /// </summary>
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
        // The dash separates fields, so a weight printed as -3 or 1E-08 would add a separator and
        // spoil the field count. XiongSize -3 has to come back as 0, while the ordinary 50 is
        // untouched.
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

    // A spot with a girl writes its record in place each time the player steps off it.
    [Theory]
    [InlineData(37.5f, 50f, 0f, 2, 1, 3, 0)]
    [InlineData(66.66667f, 0.1f, 12.345678f, 10, 0, 99, 4)]
    [InlineData(100f, 1234567.9f, 0.0001f, 0, 12345, 7, 1)]
    public void AGirlTextWrittenInPlaceIsItsTextAndMakesNoGarbage(float body, float xiong, float pigu, int hair, int hairMat, int cloth, int skin)
    {
        var girl = new GirlData { BodySize = body, XiongSize = xiong, PiguSize = pigu, HairIndex = hair, HairMatIndex = hairMat, ClothIndex = cloth, SkinColorIndex = skin };
        var rec = new SpotRecord { isUnlock = true, MaxValue = 300, isPlaceGirl = true, girlData = girl, ToLevelIndex = 17 };
        Span<char> dest = stackalloc char[SpotRecord.MaxLength];
        Assert.True(girl.TryFormat(dest, out int n));
        Assert.Equal(girl.ToString(), new string(dest[..n]));
        string text = girl.ToString();
        // A buffer one character short must give false, and one of exactly the text's length must
        // be enough.
        Assert.False(girl.TryFormat(dest[..(text.Length - 1)], out _));
        Assert.True(girl.TryFormat(dest[..text.Length], out _));
        // This first call lies outside the measured stretch, so allocations made only once, on
        // first use, are not counted against the second call.
        Assert.True(rec.TryFormat(dest, out _));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        bool fits = rec.TryFormat(dest, out n);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(fits);
        Assert.Equal(0, bytes);
        Assert.Equal($"True-300-0-True-{text}-17", new string(dest[..n]));
    }

    [Theory]
    [InlineData(0, "UNLOCKCTRL0")]
    [InlineData(12, "UNLOCKCTRL12")]
    public void KeyIsThePrefixAndTheIndex(int index, string key) => Assert.Equal(key, SpotRecord.KeyOf(index));
}
