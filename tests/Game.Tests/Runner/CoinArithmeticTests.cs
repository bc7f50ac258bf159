/*
 * Checks that coin and level sums stop at the ends of the int range, first through the completion
 * panel and then on CoinMath directly. The panel tests store the level and balance, build a panel,
 * and call ShowWnd, after which initCoinNum holds the reward. OnClickNormalBtn then pays it into
 * GameData, and the stored balance must agree.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>Rewards and balances near the largest count stop there instead of wrapping into debt.</summary>
public class CoinArithmeticTests : LevelFlowTest
{
    private CompletePanel Complete()
    {
        var go = new GameObject("CompletePanel");
        go.AddComponent<RectTransform>();
        var panel = go.AddComponent<CompletePanel>();
        panel.Init();
        go.SetActive(false);
        return panel;
    }

    [Theory]
    [InlineData(4, int.MaxValue - 5)]
    [InlineData(300_000_000, 0)]
    [InlineData(int.MaxValue, 1000)]
    public void TheNormalButtonNeverWrapsTheBalanceOrTheLevel(int level, int coins)
    {
        // Both values are stored before the panel is built, so they are in place when the reward
        // and balance are read.
        PlayerPrefs.SetInt("LevelIndex", level);
        PlayerPrefs.SetInt("CoinCount", coins);
        var panel = Complete();
        panel.ShowWnd();
        Assert.InRange(panel.initCoinNum, 100, int.MaxValue);
        panel.OnClickNormalBtn();
        var data = GameData.Instance!;
        // The expected sum is taken in long, since adding in int would wrap just as the tested
        // code must not. With int.MaxValue - 5 coins, the smallest reward of 100 already passes
        // the limit.
        Assert.Equal((int)Math.Min(int.MaxValue, (long)coins + panel.initCoinNum), data.CoinCount.Value);
        Assert.Equal((int)Math.Min(int.MaxValue, level + 1L), data.LevelIndex.Value);
        Assert.Equal(data.CoinCount.Value, PlayerPrefs.GetInt("CoinCount"));
    }

    [Fact]
    public void TheRewardAtAHugeLevelStopsAtTheLargestCount()
    {
        PlayerPrefs.SetInt("LevelIndex", 300_000_000);
        var panel = Complete();
        panel.ShowWnd();
        // 100..200 + 300 000 000 × 10..20 is far beyond 32 bits.
        Assert.Equal(int.MaxValue, panel.initCoinNum);
    }

    /// <summary>
    /// Only the int limits stop a sum: 5 and -7 give -2, so zero is no floor.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(5, -7, -2)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void AddStopsAtTheEnds(int a, int b, int sum) => Assert.Equal(sum, CoinMath.Add(a, b));

    /// <summary>
    /// 1 000 000 000 × 5 is 5 000 000 000, above the int maximum of 2 147 483 647, while 400 × 5
    /// passes through as 2000.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000, 5, int.MaxValue)]
    [InlineData(400, 5, 2000)]
    public void MultiplyStopsAtTheEnds(int a, int b, int product) => Assert.Equal(product, CoinMath.Multiply(a, b));
}
