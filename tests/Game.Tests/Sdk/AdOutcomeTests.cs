/*
 * Checks what follows when an advert closes, pays, fails or is refused: which registered actions
 * run, which statistics are counted and whether a new advert is loaded. A test registers an action
 * for a placement, marks the scripted network as ready, asks the facade to show the advert, then
 * raises the network's events by hand or through PlayInterstitial and PlayRewarded. An
 * interstitial runs its action on close or display failure, whereas a rewarded advert needs the
 * reward report to arrive before it goes away. The facade remembers the placement last accepted,
 * and outcomes are credited to it.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AdOutcomeTests : SdkTest
{
    private static AdInfo I => ScriptedAdNetwork.Info(InterUnit);
    private static AdInfo R => ScriptedAdNetwork.Info(RewardUnit);

    [Fact]
    public void InterstitialRunsItsActionOnCloseAndCountsPlayThenClose()
    {
        // The level ends up as five digits at the end of the statistics below, so 5 gives "00005".
        State.LevelIndex = 5;
        // Register returns a list that grows by one entry per run of the action, so its count
        // tells how often the placement was paid.
        var runs = Register(AdPlacement.FailedPanelEvent);
        Network.InterstitialReady = true;

        Facade.OnPlayInserAD(AdPlacement.FailedPanelEvent);
        Assert.Contains("ShowInterstitial:" + InterUnit, Network.Calls);
        Assert.Equal(1, State.VibrationCancels);

        // The revenue event alone must not run the action; that waits for the hidden event.
        Network.Interstitial.RaiseRevenuePaid(InterUnit, I);
        Assert.Empty(runs);
        Network.Interstitial.RaiseHidden(InterUnit, I);

        Assert.Single(runs);
        Assert.Equal(new[]
        {
            "Inter_FailedPanelEvent_Play:Value:00005",
            "Inter_Total_Play:Value:00005",
            "Inter_FailedPanelEvent_Close:Value:00005",
            "Inter_Total_Close:Value:00005",
        }, Statistics());
        // Reloaded straight after the close.
        Assert.Equal(2, Network.CallCount("LoadInterstitial:" + InterUnit));
    }

    /// <summary>
    /// A display failure is treated like a close as far as the action is concerned, so whatever
    /// waits on an interstitial still goes on. The rewarded counterpart further down grants
    /// nothing.
    /// </summary>
    [Fact]
    public void InterstitialThatFailsToDisplayStillRunsItsActionAndReloads()
    {
        var runs = Register(AdPlacement.CompleteInserEvent);
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.CompleteInserEvent);

        Network.Interstitial.RaiseDisplayFailed(InterUnit, ScriptedAdNetwork.Error(AdErrorCode.DisplayFailed), I);

        Assert.Single(runs);
        Assert.Contains("Interstitial failed to display with error code: DisplayFailed NetworkName:ScriptNet", Host.Log.Lines());
        // There is no Play line here, so asking for an advert does not by itself count as a play.
        Assert.Equal(new[] { "Inter_CompleteInserEvent_DisplayFailed:Value:00001", "Inter_Total_DisplayFailed:Value:00001" }, Statistics());
        Assert.Equal(2, Network.CallCount("LoadInterstitial:" + InterUnit));
        Assert.Contains(EventLines("GameAnalyticsSvc"), l => l.Contains("\"action\":\"FailedShow\"") && l.Contains("\"type\":\"Interstitial\""));
    }

    [Fact]
    public void RewardedRewardReportedBeforeHiddenRunsTheAction()
    {
        var runs = Register(AdPlacement.CompletePanelEvent);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);

        Network.PlayRewarded(RewardUnit, watchedToEnd: true);

        Assert.Single(runs);
        Assert.Equal(new[]
        {
            "Reward_CompletePanelEvent_Play:Value:00001",
            "Reward_Total_Play:Value:00001",
            "Reward_CompletePanelEvent_Close:Value:00001",
            "Reward_Total_Close:Value:00001",
        }, Statistics());
        // Advert events: reward received, then show when it closes.
        var ad = EventLines("GameAnalyticsSvc").Where(l => l.Contains("\"event\":\"ad\"")).ToArray();
        Assert.Equal(2, ad.Length);
        Assert.Contains("\"action\":\"RewardReceived\"", ad[0]);
        Assert.Contains("\"action\":\"Show\"", ad[1]);
        Assert.All(ad, l => Assert.Contains("\"type\":\"RewardedVideo\"", l));
        // The flag must be down again after the close, or the next advert would start with a
        // reward already earned.
        Assert.False(Ads.isReceivedReward);
    }

    /// <summary>
    /// Closing early withholds the action but not the statistics: the close is counted for the
    /// placement and for the total.
    /// </summary>
    [Fact]
    public void RewardedClosedEarlyGrantsNothingButIsCounted()
    {
        var runs = Register(AdPlacement.SceneUnlockEvent);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.SceneUnlockEvent);

        Network.PlayRewarded(RewardUnit, watchedToEnd: false);

        Assert.Empty(runs);
        Assert.Contains("Reward_SceneUnlockEvent_Close:Value:00001", Statistics());
        Assert.Contains("Reward_Total_Close:Value:00001", Statistics());
    }

    // D displayed, W reward reported, H hidden, F failed to display: a network may report the reward before
    // "displayed", or never say "displayed"; an advert that goes away by a failure after its reward still pays.
    [Theory]
    [InlineData("D W H", true)]
    [InlineData("W D H", true)]
    [InlineData("W H", true)]
    [InlineData("W H D", true)]
    [InlineData("D H W", false)]
    [InlineData("H W", false)]
    [InlineData("H", false)]
    [InlineData("W F", true)]
    [InlineData("F W", false)]
    [InlineData("F", false)]
    public void ARewardCountsWhenReportedBeforeTheAdvertIsHiddenWhateverCameFirst(string order, bool granted)
    {
        // The deciding point is when the advert goes away, by H or by F. In "W H D" the reward is
        // already noted at H, so the action runs and the late D changes nothing; in "D H W"
        // nothing is noted at H, so the later W is ignored.
        var runs = Register(AdPlacement.CompletePanelEvent);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);

        foreach (var step in order.Split(' '))
        {
            if (step == "D") Network.Rewarded.RaiseDisplayed(RewardUnit, R);
            else if (step == "W") Network.Rewarded.RaiseRewardReceived(RewardUnit, new AdReward("coins", 1), R);
            else if (step == "F") Network.Rewarded.RaiseDisplayFailed(RewardUnit, ScriptedAdNetwork.Error(AdErrorCode.DisplayFailed), R);
            else Network.Rewarded.RaiseHidden(RewardUnit, R);
        }

        Assert.Equal(granted ? 1 : 0, runs.Count);
        // A reward that comes too late must not be reported to analytics either, so the event
        // follows the same rule as the action.
        Assert.Equal(granted, EventLines("GameAnalyticsSvc").Any(l => l.Contains("\"action\":\"RewardReceived\"")));
        // Each order holds either an H or an F, and that letter picks the counter: "W F" pays the
        // reward yet is counted as DisplayFailed.
        Assert.Contains(order.Contains('H') ? "Reward_CompletePanelEvent_Close:Value:00001" : "Reward_CompletePanelEvent_DisplayFailed:Value:00001",
            Statistics());
        // This matters most for "D H W" and "F W", where the late report must not leave the flag
        // raised.
        Assert.False(Ads.isReceivedReward);
    }

    [Fact]
    public void ARewardReportedAfterHiddenIsNotGrantedNowOrToTheNextAdvert()
    {
        var runs = Register(AdPlacement.CompletePanelEvent);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        Network.Rewarded.RaiseDisplayed(RewardUnit, R);
        Network.Rewarded.RaiseHidden(RewardUnit, R);
        // The report arrives when no rewarded advert is showing, so it has to be dropped and not
        // kept for later.
        Network.Rewarded.RaiseRewardReceived(RewardUnit, new AdReward("coins", 1), R);

        // The next advert is closed early: the late report must not pay for it.
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        Network.PlayRewarded(RewardUnit, watchedToEnd: false);

        Assert.Empty(runs);
    }

    [Fact]
    public void RewardedDisplayFailureRunsNothingAndReloads()
    {
        var runs = Register(AdPlacement.SceneUnlockAction);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.SceneUnlockAction);

        // No reward was reported before the failure, so the action stays unrun; the "W F" order
        // above is the case that pays.
        Network.Rewarded.RaiseDisplayFailed(RewardUnit, ScriptedAdNetwork.Error(AdErrorCode.DisplayFailed), R);

        Assert.Empty(runs);
        Assert.Equal(new[] { "Reward_SceneUnlockAction_DisplayFailed:Value:00001", "Reward_Total_DisplayFailed:Value:00001" }, Statistics());
        Assert.Equal(2, Network.CallCount("LoadRewardedAd:" + RewardUnit));
    }

    [Fact]
    public void NoInterstitialIsOfferedOverARewardedAdvertSoItsRewardStaysWithItsPlacement()
    {
        var unlock = Register(AdPlacement.SceneUnlockEvent);
        var stay = Register(AdPlacement.SLGSceneStayEvent);
        // Both formats are ready, so the refusals below come from the rewarded advert on screen
        // and not from a missing advert.
        Network.InterstitialReady = true;
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.SceneUnlockEvent);
        Network.Rewarded.RaiseDisplayed(RewardUnit, R);

        // The stay timer fires while the player watches.
        Assert.False(Facade.IsCanPlayInserAD(5));
        Assert.False(Facade.IsCanPlayRewardAD(5));
        // Asking to show without checking first must also do nothing. If it took over the current
        // placement, the reward raised below would go to SLGSceneStayEvent.
        Facade.OnPlayInserAD(AdPlacement.SLGSceneStayEvent);
        Assert.Equal(0, Network.CallCount("ShowInterstitial:" + InterUnit));

        Network.Rewarded.RaiseRewardReceived(RewardUnit, new AdReward("coins", 1), R);
        Network.Rewarded.RaiseHidden(RewardUnit, R);
        Assert.Single(unlock);
        Assert.Empty(stay);
        // The same question for the same level was refused during the advert, so the level was not
        // the reason; hiding the advert lifts the block.
        Assert.True(Facade.IsCanPlayRewardAD(5));
    }

    /// <summary>
    /// Registrations are not merged: two additions of one delegate give two runs for one close.
    /// </summary>
    [Fact]
    public void TheSameActionRegisteredTwiceRunsTwice()
    {
        int count = 0;
        Action add = () => count++;
        Facade.AddADAction(AdPlacement.SLGSceneEvent, add);
        Facade.AddADAction(AdPlacement.SLGSceneEvent, add);
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.SLGSceneEvent);
        Network.PlayInterstitial(InterUnit);

        Assert.Equal(2, count);
    }

    [Fact]
    public void AFailingActionDoesNotStopTheNextOneOrTheStatistics()
    {
        var runs = new List<int>();
        // The throwing action is registered first, so the second can run only if the failure is
        // caught per action. Invoking a plain multicast delegate would stop at the first
        // exception.
        Facade.AddADAction(AdPlacement.SceneJiaohuEvent, () => throw new InvalidOperationException("boom"));
        Facade.AddADAction(AdPlacement.SceneJiaohuEvent, () => runs.Add(2));
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.SceneJiaohuEvent);
        Network.PlayInterstitial(InterUnit);

        Assert.Equal(new[] { 2 }, runs);
        Assert.True(Host.Log.Contains("Advert action of 'SceneJiaohuEvent' failed", LogLevel.Error));
        Assert.Contains("Inter_Total_Close:Value:00001", Statistics());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("NoSuchPlacement")]
    public void UnregisteredOrBlankInterstitialPlacementIsRefused(string? name)
    {
        // One valid request is made first, so that there is a current placement which the bad name
        // could wrongly replace.
        Register(AdPlacement.FailedPanelEvent);
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.FailedPanelEvent);

        Facade.OnPlayInserAD(name!);

        Assert.Equal(1, Host.Log.Count(SDKFacade.BadAdNameError, LogLevel.Error));
        // Still the one show from the valid request: a bad name is logged, shows nothing and
        // leaves currentAdName as it was.
        Assert.Equal(1, Network.CallCount("ShowInterstitial:" + InterUnit));
        Assert.Equal(AdPlacement.FailedPanelEvent, Facade.currentAdName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\t")]
    [InlineData("NoSuchPlacement")]
    public void UnregisteredOrBlankRewardedPlacementIsShownForThePreviousOne(string? name)
    {
        // Rewarded adverts treat a bad name differently from interstitials: the error is logged,
        // but the advert is shown and credited to the placement before it.
        var runs = Register(AdPlacement.CompletePanelEvent);
        Network.RewardedReady = true;
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        // The first advert is closed early and pays nothing, so the single run asserted below must
        // come from the second.
        Network.PlayRewarded(RewardUnit, watchedToEnd: false);

        Facade.OnPlayRewardAD(name!);
        Network.PlayRewarded(RewardUnit, watchedToEnd: true);

        Assert.Equal(1, Host.Log.Count(SDKFacade.BadAdNameError, LogLevel.Error));
        Assert.Equal(2, Network.CallCount("ShowRewardedAd:" + RewardUnit));
        Assert.Single(runs);
        Assert.Equal(2, Statistics().Count(s => s.StartsWith("Reward_CompletePanelEvent_Close", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOutcomeForAPlacementWithoutEntryStillCounts()
    {
        // Reading Facade starts the SDK, which subscribes the handlers; without it the network's
        // events would reach nobody.
        _ = Facade;
        Network.PlayInterstitial(InterUnit);
        // No placement has been requested, so nothing stands between the two underscores, but the
        // outcome and the total are still counted.
        Assert.Contains("Inter__Close:Value:00001", Statistics());
        Assert.Contains("Inter_Total_Close:Value:00001", Statistics());
    }

    [Fact]
    public void ShowRequestsWithNothingReadyAreIgnored()
    {
        Register(AdPlacement.FailedPanelEvent);
        Register(AdPlacement.CompletePanelEvent);
        Facade.OnPlayInserAD(AdPlacement.FailedPanelEvent);
        Facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        // Banner calls are let through because they are not a response to these two requests.
        Assert.DoesNotContain(Network.Calls, c => c.StartsWith("Show", StringComparison.Ordinal) && !c.StartsWith("ShowBanner", StringComparison.Ordinal));
    }

    [Fact]
    public void BannerIsMadeAtTheBottomCentreInWhiteAndToggledByTheFacade()
    {
        // Creation alone must leave the banner hidden; it appears when OnShowBannerAD asks for it.
        _ = Facade;
        Assert.Contains($"CreateBanner:{BannerUnit}:BottomCenter", Network.Calls);
        Assert.Equal(Color.white, Network.BannerBackground);
        Assert.False(Network.BannerVisible);
        Facade.OnShowBannerAD(true);
        Assert.True(Network.BannerVisible);
        Facade.OnShowBannerAD(false);
        Assert.False(Network.BannerVisible);
    }
}
