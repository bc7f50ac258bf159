using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The complete panel as the start scene holds it, played with the finger: the needle and the reward button.</summary>
public class RewardMultiplierTests : LevelFlowTest
{
    private CompletePanel Show(int level)
    {
        PlayerPrefs.SetInt("LevelIndex", level);
        PlayerPrefs.SetInt("CoinCount", 0);
        var root = StartSceneBuilder.Build(isDebug: true);
        Host.RunFrame();
        var panel = root.mCompletePanel!;
        panel.ShowWnd();
        return panel;
    }

    private static float Needle(CompletePanel panel) => RollMultiple.SignedAngle(panel.mRollMultiple!.mPoint!.eulerAngles.Z);

    /// <summary>Finger down on the button where it is drawn now, one frame, finger up.</summary>
    private void Tap(Component button)
    {
        UIRuntime.For(Host).Refresh();
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        Host.Input.FingerDown(at);
        Host.RunFrame();
        Host.Input.FingerUp(at);
        Host.RunFrame();
    }

    [Fact]
    public void TappingTheRewardButtonPlaysTheAdvertAndAGrantedRewardPaysTheMultipliedCoins()
    {
        _flow.RewardedReady = true;
        var panel = Show(2);
        Host.StepSeconds(0.35); // needle near -15: x4
        Tap(panel.mRewardBtn!);
        Assert.Contains("Reward:CompletePanelEvent", _flow.Calls);
        Assert.Equal(4, panel.mRollMultiple!.multiple);
        Assert.True(panel.gameObject.activeSelf);
        _flow.CloseAdvert();
        Assert.Equal(panel.initCoinNum * 4, GameData.Instance!.CoinCount.Value);
        Assert.Equal(3, GameData.Instance.LevelIndex.Value);
        Assert.Contains("ToSLGScene", _flow.Calls);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void TheNeedleKeepsSwingingLoopAfterLoop()
    {
        var panel = Show(1);
        double shown = Host.Time.unscaledTimeAsDouble;
        // Past the first two-second swing, and well past it: still -50 → +50 → -50 at 100 degrees a second.
        foreach (var (at, angle) in new[] { (2.5, 0f), (3.0, 50f), (3.75, -25f), (10.25, -25f), (10.5, 0f) })
        {
            Host.StepSeconds(shown + at - Host.Time.unscaledTimeAsDouble);
            Assert.True(MathF.Abs(Needle(panel) - angle) < 3f, $"at {at} s the needle is at {Needle(panel):0.0}, not {angle}");
        }
        Assert.True(panel.mRollMultiple!.isUpdate);
    }

    [Fact]
    public void ATapStopsTheNeedleWhereItIsAndTheNextShowingGoesOnFromThere()
    {
        _flow.RewardedReady = true;
        var panel = Show(1);
        Host.StepSeconds(0.35);
        float before = Needle(panel);
        Tap(panel.mRewardBtn!);
        float stopped = Needle(panel);
        // The finger is down for one frame: the needle moves that frame's worth at most, then stays.
        Assert.True(MathF.Abs(stopped - before) < 2.5f, $"the needle jumped from {before:0.0} to {stopped:0.0} on the tap");
        Host.StepSeconds(1.3);
        Assert.Equal(stopped, Needle(panel), 3);
        int multiple = panel.mRollMultiple!.multiple;
        Assert.Equal(panel.mRollMultiple.JudgeValue(stopped), multiple);
        Assert.Equal("+ " + (multiple * panel.initCoinNum), panel.mRollMultiple.mCoinTxt!.text);

        // No reward came: the panel stays; shown again, the needle is not sent back to -50 but swings on from there.
        panel.ShowWnd();
        Assert.Equal(stopped, Needle(panel), 3);
        Host.StepSeconds(0.1);
        Assert.True(Needle(panel) > stopped + 5f && Needle(panel) < stopped + 15f, $"the needle went from {stopped:0.0} to {Needle(panel):0.0}");
    }
}
