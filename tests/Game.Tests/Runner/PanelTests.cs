/*
 * Checks the windows shown after a won and a failed level, and the multiplier dial on the first of
 * them. Complete and Failed build a hidden panel, ShowWnd opens it, and the tests then press its
 * buttons by calling the click methods. The effects are read back from GameData, the inherited
 * _logic and the recording _flow. Frames run when a test steps Host, and an advert ends when the
 * test calls _flow.CloseAdvert. Where a test stores a level or coins in PlayerPrefs, it does so
 * before it makes the panel.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class PanelTests : LevelFlowTest
{
    /// <summary>
    /// Init runs while the object is still active and the panel is hidden afterwards, so a test
    /// starts from a closed window and has to call ShowWnd before it reads a reward.
    /// </summary>
    private CompletePanel Complete()
    {
        var go = new GameObject("CompletePanel");
        go.AddComponent<RectTransform>();
        var panel = go.AddComponent<CompletePanel>();
        panel.Init();
        go.SetActive(false);
        return panel;
    }

    private FailedPanel Failed()
    {
        var go = new GameObject("FailedPanel");
        go.AddComponent<RectTransform>();
        var panel = go.AddComponent<FailedPanel>();
        panel.Init();
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The lower edge belongs to a band and the upper edge to the next one: from -45 the dial gives
    /// 2, from -23 it gives 1, from -21 it gives 4, from -8 it gives 5, from 1 it gives 3, from 21
    /// it gives 2 and from 45 it gives 1 again. The bands are not symmetric about 0, so a flipped
    /// sign shows up.
    /// </summary>
    [Theory]
    [InlineData(-50f, 1)]
    [InlineData(-45.01f, 1)]
    [InlineData(-45f, 2)]
    [InlineData(-23.01f, 2)]
    [InlineData(-23f, 1)]
    [InlineData(-21.01f, 1)]
    [InlineData(-21f, 4)]
    [InlineData(-8.01f, 4)]
    [InlineData(-8f, 5)]
    [InlineData(0.99f, 5)]
    [InlineData(1f, 3)]
    [InlineData(20.99f, 3)]
    [InlineData(21f, 2)]
    [InlineData(44.99f, 2)]
    [InlineData(45f, 1)]
    [InlineData(50f, 1)]
    public void TheMultiplierBandsAndTheirExactEdges(float angle, int multiplier)
    {
        var roll = new GameObject("Dial").AddComponent<RollMultiple>();
        Assert.Equal(multiplier, roll.JudgeValue(angle));
    }

    /// <summary>
    /// Angles from 180 upwards lose 360, so 340 reads as -20 and 180 itself as -180. JudgeValue
    /// needs this signed form: a raw 340 would lie past the last band and pay 1 where 4 is due.
    /// </summary>
    [Theory]
    [InlineData(340f, -20f, 4)]
    [InlineData(10f, 10f, 3)]
    [InlineData(180f, -180f, 1)]
    [InlineData(179.9f, 179.9f, 1)]
    public void AWorldAngleReadsAsASignedAngle(float worldZ, float signed, int multiplier)
    {
        var roll = new GameObject("Dial").AddComponent<RollMultiple>();
        Assert.Equal(signed, RollMultiple.SignedAngle(worldZ), 3);
        Assert.Equal(multiplier, roll.JudgeValue(RollMultiple.SignedAngle(worldZ)));
    }

    /// <summary>
    /// The range runs from 100 + 10 * level to 200 + 20 * level, which gives 110 to 220 at level 1
    /// and 200 to 400 at level 10.
    /// </summary>
    [Theory]
    [InlineData(1, 110, 220)]
    [InlineData(10, 200, 400)]
    public void TheBaseRewardIs100To200PlusTheLevelTimes10To20(int level, int min, int max)
    {
        PlayerPrefs.SetInt("LevelIndex", level);
        var panel = Complete();
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Each showing draws an amount anew and must hand the same one to the dial, which
            // multiplies it.
            panel.ShowWnd();
            Assert.InRange(panel.initCoinNum, min, max);
            Assert.Equal(panel.initCoinNum, panel.mRollMultiple!.initCoinCount);
            seen.Add(panel.initCoinNum);
        }
        // More than 20 different amounts in 200 showings rule out a fixed reward; the range of
        // level 1 spans 111 whole numbers.
        Assert.True(seen.Count > 20);
        Assert.Equal("LEVEL " + level, panel.mLevelTxt!.text);
        Assert.Equal(panel.initCoinNum.ToString(), panel.mNormalBtnTxt!.text);
    }

    /// <summary>
    /// The needle covers 100 degrees a second: -50 at the start, 0 after 0.5 s, 50 after 1 s. On
    /// the way back it stands at 50 - 75 = -25 after another 0.75 s, in the band that gives 2.
    /// Angles are compared rounded to whole degrees.
    /// </summary>
    [Fact]
    public void TheNeedleSwingsFromMinus50To50AndBackEveryTwoSeconds()
    {
        var panel = Complete();
        panel.ShowWnd();
        var needle = panel.mRollMultiple!.mPoint!;
        Host.StepSeconds(0.5);
        Assert.Equal(0f, RollMultiple.SignedAngle(needle.eulerAngles.Z), 0);
        Assert.Equal(5, panel.mRollMultiple.multiple);
        Assert.Equal("+ " + (5 * panel.initCoinNum), panel.mRollMultiple.mCoinTxt!.text);
        Host.StepSeconds(0.5);
        Assert.Equal(50f, RollMultiple.SignedAngle(needle.eulerAngles.Z), 0);
        Host.StepSeconds(0.75);
        Assert.Equal(-25f, RollMultiple.SignedAngle(needle.eulerAngles.Z), 0);
        Assert.Equal(2, panel.mRollMultiple.multiple);
    }

    [Fact]
    public void TheNormalButtonPaysTheBaseBeforeAdvancingAndReportsTheLevelWon()
    {
        PlayerPrefs.SetInt("LevelIndex", 4);
        PlayerPrefs.SetInt("CoinCount", 50);
        var panel = Complete();
        panel.ShowWnd();
        int levelWhenPaid = 0;
        // Runs at the moment the coins change and so catches the level as it stood at the payment.
        // The starting 0 would remain if no payment came.
        GameData.Instance!.CoinCount.OnValueChanged += _ => levelWhenPaid = GameData.Instance.LevelIndex.Value;
        panel.OnClickNormalBtn();
        Assert.Equal(50 + panel.initCoinNum, GameData.Instance.CoinCount.Value);
        Assert.Equal(4, levelWhenPaid);
        Assert.Equal(5, GameData.Instance.LevelIndex.Value);
        // The statistic carries level 4, the one just won, although the index already stands at 5.
        Assert.Equal(new[] { "Level_ClickNextBtn@00004" }, _flow.StatsWithLevel);
        Assert.Contains("ToSLGScene", _flow.Calls);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutARewardedAdvertTheTipShowsAndTheNeedleKeepsSwinging()
    {
        var panel = Complete();
        panel.ShowWnd();
        panel.OnClickRewardBtn();
        Assert.Contains("Tip:Ad Not Loaded...", _flow.Calls);
        Assert.True(panel.mRollMultiple!.isUpdate);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("Reward:"));
    }

    [Fact]
    public void AGrantedAdvertPaysTheMultipliedRewardOnceAndLocksTheButtonsUntilTheNextShowing()
    {
        PlayerPrefs.SetInt("LevelIndex", 2);
        _flow.RewardedReady = true;
        var panel = Complete();
        panel.ShowWnd();
        Host.StepSeconds(0.35); // needle near -15: x4
        panel.OnClickRewardBtn();
        Assert.False(panel.mRollMultiple!.isUpdate);
        Assert.Equal("Reward:CompletePanelEvent", _flow.Calls[^1]);
        int multiple = panel.mRollMultiple.multiple;
        Assert.Equal(4, multiple);
        // Another 0.4 s of swinging would bring the needle to about 25 and the multiple to 2, so
        // reading 4 again proves that the tap froze it.
        Host.StepSeconds(0.4); // the needle stays where it was tapped
        Assert.Equal(4, panel.mRollMultiple.multiple);
        _flow.CloseAdvert();
        Assert.Equal(panel.initCoinNum * 4, GameData.Instance!.CoinCount.Value);
        Assert.Equal(3, GameData.Instance.LevelIndex.Value);
        Assert.True(panel.IsClickNext);
        // After the payment both buttons must do nothing: the level stays at 3 and there is still
        // a single statistic. Showing the panel again is what clears IsClickNext.
        panel.OnClickNormalBtn();
        panel.OnClickRewardBtn();
        Assert.Equal(3, GameData.Instance.LevelIndex.Value);
        Assert.Single(_flow.StatsWithLevel);
        panel.ShowWnd();
        Assert.False(panel.IsClickNext);
    }

    [Fact]
    public void AnAdvertClosedWithoutRewardPaysNothingAndEitherButtonStillWorks()
    {
        _flow.RewardedReady = true;
        var panel = Complete();
        panel.ShowWnd();
        panel.OnClickRewardBtn();
        // No reward: the facade runs nothing.
        Assert.Equal(0, GameData.Instance!.CoinCount.Value);
        // CloseAdvert was not called, so the granted action has not run. The tap on the reward
        // button must not lock the panel by itself, or this click would pay nothing.
        panel.OnClickNormalBtn();
        Assert.Equal(panel.initCoinNum, GameData.Instance.CoinCount.Value);
    }

    /// <summary>
    /// The level that counts is the one won, not the one moved on to: winning level 9 leads to 10
    /// and must send nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(9, 0)]
    [InlineData(11, 0)]
    public void WinningLevel10SendsTheAttributionEventOnce(int level, int count)
    {
        PlayerPrefs.SetInt("LevelIndex", level);
        var panel = Complete();
        panel.ShowWnd();
        panel.OnClickNormalBtn();
        Assert.Equal(count, _flow.Count("Attribution:Level_10_Complete"));
    }

    [Fact]
    public void RetryWithoutAnInterstitialReloadsTheSameLevelAtOnce()
    {
        Boot(1);
        var panel = Failed();
        _logic.StartLevel();
        _logic.FailedLevel();
        panel.ShowWnd();
        var oldGirl = _logic.mPlayer;
        // With no advert to wait for, the click itself rebuilds the level: a different player
        // object, play already running and the panel hidden, without a frame being stepped.
        panel.OnClickRetryBtn();
        Assert.NotSame(oldGirl, _logic.mPlayer);
        Assert.True(_logic.isPlaying);
        Assert.Equal(1, GameData.Instance!.LevelIndex.Value);
        Assert.Contains("Level_ClickRetryBtn@00001", _flow.StatsWithLevel);
        // No advert was shown, so SLGTimer is not set back to 0 as it is in the next test.
        Assert.Equal(7f, _flow.SLGTimer);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void RetryWithAnInterstitialWaitsForTheAdvertAndThenResetsTheAreaTimer()
    {
        Boot(3);
        var panel = Failed();
        _logic.StartLevel();
        _logic.FailedLevel();
        panel.ShowWnd();
        _flow.InterstitialAllowed = true;
        var oldGirl = _logic.mPlayer;
        panel.OnClickRetryBtn();
        Assert.Same(oldGirl, _logic.mPlayer);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("FailedPanelEvent", _flow.LastPlacement);
        // Up to this point the old player object and the open panel had to stay. The reload, the
        // timer reset and the hiding belong to the action that runs when the advert closes.
        _flow.CloseAdvert();
        Assert.NotSame(oldGirl, _logic.mPlayer);
        Assert.Equal(0f, _flow.SLGTimer);
        Assert.Contains("Level_ClickRetryBtn@00003", _flow.StatsWithLevel);
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// The actions are registered while the panels are built, as nothing is shown here. The keys
    /// are the placement names seen in the advert tests above, so a name changed on one side alone
    /// would leave an advert without its action.
    /// </summary>
    [Fact]
    public void ThePanelsRegisterTheirAdvertActions()
    {
        Complete();
        Failed();
        Assert.True(_flow.Actions.ContainsKey("CompletePanelEvent"));
        Assert.True(_flow.Actions.ContainsKey("FailedPanelEvent"));
    }
}
