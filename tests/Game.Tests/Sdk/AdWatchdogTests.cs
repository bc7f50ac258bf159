/*
 * Puts a shown advert into silence and steps the host clock around the watchdog limit to check
 * when the stuck show is ended and what follows. The tests go through ShowAndHang, which registers
 * the placement's action, shows the advert and raises one early event but no close. They then move
 * time with Host.StepSeconds and read the outcome from the runs list, the statistics, the log and
 * whether adverts are offered again. Host, Network, Facade and Ads come from the SdkTest base.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>A network that takes a show and then goes quiet must not hold every advert back until a restart.</summary>
public class AdWatchdogTests : SdkTest
{
    private static AdInfo I => ScriptedAdNetwork.Info(InterUnit);
    private static AdInfo R => ScriptedAdNetwork.Info(RewardUnit);

    private double Limit => Ads.WatchdogLimitSeconds;

    /// <summary>
    /// The returned list grows each time the placement's action runs. Both formats are marked
    /// ready, so a refusal during the hang points to the show in progress, not to a missing advert.
    /// </summary>
    private List<string> ShowAndHang(AdType format, string placement)
    {
        var runs = Register(placement);
        Network.InterstitialReady = true;
        Network.RewardedReady = true;
        if (format == AdType.Interstitial)
        {
            Facade.OnPlayInserAD(placement);
            // This branch reports revenue but no display, while the rewarded branch reports a
            // display. Between them the cases show that the watchdog does not rely on one
            // particular event.
            Network.Interstitial.RaiseRevenuePaid(InterUnit, I);
        }
        else
        {
            Facade.OnPlayRewardAD(placement);
            Network.Rewarded.RaiseDisplayed(RewardUnit, R);
        }
        return runs;
    }

    /// <summary>
    /// The last number is how often the action runs after the failure: an interstitial's follow-up
    /// still runs once, but a rewarded action does not run without a reward.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, "CompleteInserEvent", "Inter", 1)]
    [InlineData(AdType.RewardedVideo, "CompletePanelEvent", "Reward", 0)]
    public void AnAdvertTheNetworkNeverClosesEndsAsAFailedShowFarPastItsLength(
        AdType format, string placement, string prefix, int actionRuns)
    {
        State.LevelIndex = 5;
        var runs = ShowAndHang(format, placement);
        string load = format == AdType.Interstitial ? "LoadInterstitial:" + InterUnit : "LoadRewardedAd:" + RewardUnit;
        int loads = Network.CallCount(load);
        // The limit must be at least three times the longest advert, or a slow but healthy show
        // could be cut off.
        Assert.True(Limit >= 3 * Network.LongestAdvertSeconds);

        // One second short of the limit nothing may happen; the two seconds stepped afterwards
        // bring the total to Limit + 1.
        Host.StepSeconds(Limit - 1);
        Assert.False(Facade.IsCanPlayRewardAD(5));
        Assert.Empty(runs);

        Host.StepSeconds(2);
        Assert.True(Host.Log.Contains($"still on screen after {Limit:0} s with no close or failure from the network; it ends as a failed show", LogLevel.Error));
        Assert.Equal(actionRuns, runs.Count);
        Assert.Contains($"{prefix}_{placement}_DisplayFailed:Value:00005", Statistics());
        Assert.Contains($"{prefix}_Total_DisplayFailed:Value:00005", Statistics());
        Assert.Contains(EventLines("GameAnalyticsSvc"), l => l.Contains("\"action\":\"FailedShow\""));
        Assert.Equal(loads + 1, Network.CallCount(load));
        // Adverts are offered again.
        Assert.True(Facade.IsCanPlayRewardAD(5));
        Assert.True(Ads.SureIsCanPlayInserAD());

        // The network wakes up and reports the close after all: nothing runs or counts twice.
        int stats = Statistics().Count;
        if (format == AdType.Interstitial) Network.Interstitial.RaiseHidden(InterUnit, I);
        else Network.Rewarded.RaiseHidden(RewardUnit, R);
        Assert.Equal(actionRuns, runs.Count);
        Assert.Equal(stats, Statistics().Count);
        Assert.True(Host.Log.Contains("had already been ended as a failed show; this late report is ignored", LogLevel.Warning));
    }

    [Fact]
    public void ARewardReportedBeforeTheNetworkHungIsStillGranted()
    {
        var runs = ShowAndHang(AdType.RewardedVideo, AdPlacement.SceneUnlockEvent);
        Network.Rewarded.RaiseRewardReceived(RewardUnit, new AdReward("coins", 1), R);

        Host.StepSeconds(Limit + 1);

        Assert.Single(runs);
        Assert.Contains("Reward_SceneUnlockEvent_DisplayFailed:Value:00001", Statistics());
        // The flag must be cleared once the reward is granted, or the next rewarded advert would
        // start with it set.
        Assert.False(Ads.isReceivedReward);
    }

    [Fact]
    public void TimeInTheBackgroundDoesNotCount()
    {
        var runs = ShowAndHang(AdType.Interstitial, AdPlacement.FailedPanelEvent);
        Host.StepSeconds(10);
        Host.SetFocused(false);
        Host.StepSeconds(Limit * 2);
        Assert.Empty(runs);
        Assert.False(Ads.SureIsCanPlayInserAD());

        Host.SetFocused(true);
        // Ten seconds counted before focus was lost, so this reaches Limit - 1 and the next two
        // seconds cross the limit.
        Host.StepSeconds(Limit - 10 - 1);
        Assert.Empty(runs);
        Host.StepSeconds(2);
        Assert.Single(runs);
    }

    [Fact]
    public void AnAdvertThatClosesInTimeIsLeftAloneAndTheNextOneGetsItsOwnTime()
    {
        var first = ShowAndHang(AdType.Interstitial, AdPlacement.FailedPanelEvent);
        Host.StepSeconds(Limit - 5);
        Network.Interstitial.RaiseHidden(InterUnit, I);
        Assert.Single(first);

        // A timer left running from the first advert would reach 2 × Limit - 5 here and report a
        // failure.
        Host.StepSeconds(Limit);
        Assert.Single(first);
        Assert.False(Host.Log.Contains("ends as a failed show"));

        var second = ShowAndHang(AdType.RewardedVideo, AdPlacement.CompletePanelEvent);
        // The second show is still blocking at Limit - 5, and six more seconds take it to Limit +
        // 1, counted from its own start.
        Host.StepSeconds(Limit - 5);
        Assert.False(Facade.IsCanPlayRewardAD(1));
        Host.StepSeconds(6);
        Assert.True(Facade.IsCanPlayRewardAD(1));
        Assert.Empty(second);
    }
}
