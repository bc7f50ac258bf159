/*
 * Checks the easing functions as plain calls of progress to value, with no host or frames. The
 * shared rules run over every member of the enum, and the shape of chosen curves is pinned by
 * worked values.
 */
using MakeoverRun.Engine.Tweening;
using Xunit;

namespace MakeoverRun.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum itself, so a newly added ease is held to the end-point rules without
    /// editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range progress is held at the ends, not extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.False(float.IsNaN(Easing.Evaluate(ease, t)), $"{ease} at {t}");
    }

    /// <summary>
    /// OutQuad at 0.5 is 1 - 0.5² = 0.75, and Unset must match it. InOutQuad at 0.25 is 2 × 0.25² =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void KnownMidpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutElasticOvershootsThenSettles()
    {
        float max = 0f;
        // Sampled in steps of 0.01 because the peak lies between the ends.
        for (float t = 0f; t <= 1f; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, t));
        Assert.True(max > 1.2f, $"peak {max}");
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.95f), 2);
    }
}
