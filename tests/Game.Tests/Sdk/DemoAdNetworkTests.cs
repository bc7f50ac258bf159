/*
 * Runs the facade and ad service over DemoAdNetwork in stepped time and acts as a player would,
 * with taps, the Escape key and focus changes. The constructor registers a factory that builds the
 * network from Settings, keeps it in _demo and has Record log its events in _events. Ready then
 * starts the facade, which runs the factory, and waits for the first loads. Changes to Settings or
 * Config must therefore come before the facade is started. Network events arrive during a frame,
 * so a show is followed by a step before its result is checked.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>The facade and the ad service over the local demo network, driven like a player's session.</summary>
public class DemoAdNetworkTests : SdkTest
{
    /// <summary>
    /// Null until the facade asks for the network, so tests use it only after Ready or after
    /// reading SDKFacade.Instance.
    /// </summary>
    private DemoAdNetwork? _demo;
    /// <summary>
    /// Holds the events of the three formats in order of arrival, each with the prefix I, R or B,
    /// so a test can filter one format or compare across them.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Fill rates of 1 and a display failure rate of 0 take chance out of the results, and the seed
    /// makes load times repeatable. Tests replace single values through a with expression.
    /// </summary>
    private DemoAdNetworkSettings Settings { get; set; } = new()
    {
        NetworkName = "DemoNet",
        InitSeconds = 0.3,
        LoadSecondsMin = 0.5,
        LoadSecondsMax = 1.0,
        FillRate = 1,
        DisplayFailureRate = 0,
        BannerFillRate = 1,
        InterstitialSeconds = 5,
        InterstitialSkipSeconds = 2,
        RewardedSeconds = 8,
        RandomSeed = 7,
    };

    public DemoAdNetworkTests()
    {
        // The lambda reads Settings when the resource is loaded, not here, which lets a test
        // change them after construction.
        Host.Resources.Register(SdkSetup.AdNetworkPath, () =>
        {
            _demo = new DemoAdNetwork(Settings);
            // Subscribed before the network is handed over, so not even the first load event is
            // missed.
            Record("I", _demo.Interstitial);
            Record("R", _demo.Rewarded);
            Record("B", _demo.Banner);
            return _demo;
        });
    }

    private void Record(string format, AdFormatEvents e)
    {
        e.Loaded += (_, _) => _events.Add(format + ":Loaded");
        e.LoadFailed += (_, _) => _events.Add(format + ":LoadFailed");
        e.DisplayFailed += (_, _, _) => _events.Add(format + ":DisplayFailed");
        e.Displayed += (_, _) => _events.Add(format + ":Displayed");
        e.Clicked += (_, _) => _events.Add(format + ":Clicked");
        e.Hidden += (_, _) => _events.Add(format + ":Hidden");
        e.RewardReceived += (_, _, _) => _events.Add(format + ":RewardReceived");
        e.RevenuePaid += (_, _) => _events.Add(format + ":RevenuePaid");
    }

    /// <summary>The facade over the demo network, initialised and with both formats loaded.</summary>
    private SDKFacade Ready()
    {
        Host.MakeCurrent();
        var facade = SDKFacade.Instance!;
        // Initialising takes 0.3 s and a load at most 1.0 s, so both formats are ready after 1.3 s
        // at the latest.
        Host.StepSeconds(2);
        return facade;
    }

    private void Tap(Vector2 topLeftPixel)
    {
        var layout = new DemoAdLayout(Host.ScreenWidth, Host.ScreenHeight);
        // The layout counts rows from the top and touch input from the bottom, so y is flipped: on
        // a screen 1280 high, row 0 becomes 1279. Finger down and finger up each get a frame, so
        // that both are seen.
        var touch = new Vector2(topLeftPixel.X, layout.Height - 1 - topLeftPixel.Y);
        Host.Input.FingerDown(touch);
        Host.Step();
        Host.Input.FingerUp(touch);
        Host.Step();
    }

    private void TapClose() => Tap(new DemoAdLayout(Host.ScreenWidth, Host.ScreenHeight).CloseButton.center);

    [Fact]
    public void InterstitialBlocksInputCanBeClosedAfterItsSkipTimeAndRunsTheFollowUp()
    {
        var facade = Ready();
        var runs = new List<int>();
        facade.AddADAction(AdPlacement.CompleteInserEvent, () => runs.Add(1));
        Assert.True(facade.IsCanPlayInserAD(3));

        facade.OnPlayInserAD(AdPlacement.CompleteInserEvent);
        Host.Step();
        Assert.NotNull(_demo!.Current);
        Assert.True(Host.Input.Blocked);
        Host.Input.FingerDown(new Vector2(100, 100));
        Host.Step();
        // The finger is down but the game must see no touch while the advert covers the screen. It
        // is lifted afterwards so that it does not mix with the tap on the close button.
        Assert.Equal(0, Input.touchCount);
        Host.Input.FingerUp(new Vector2(100, 100));

        // Only a few frames have passed, less than the skip time of 2 s, so this tap must have no
        // effect.
        TapClose();
        Assert.NotNull(_demo.Current);
        Assert.Empty(runs);

        // Two more seconds on top of those frames pass the skip time, and the same tap now closes
        // the advert.
        Host.StepSeconds(2);
        TapClose();
        Assert.Null(_demo.Current);
        Assert.False(Host.Input.Blocked);
        Assert.Single(runs);
        Assert.Equal(new[] { "I:Loaded", "I:Displayed", "I:RevenuePaid", "I:Hidden" },
            _events.Where(e => e.StartsWith("I:", StringComparison.Ordinal)));
        Assert.Equal(new[]
        {
            "Inter_CompleteInserEvent_Play:Value:00001", "Inter_Total_Play:Value:00001",
            "Inter_CompleteInserEvent_Close:Value:00001", "Inter_Total_Close:Value:00001",
        }, Statistics());

        // Reloaded at once, and the cool-down keeps the next one back.
        Host.StepSeconds(1.5);
        Assert.True(_demo.IsInterstitialReady(InterUnit));
        Assert.False(facade.IsCanPlayInserAD(3));
    }

    // The network starts one kept session per format afresh for each advert: nothing of an advert watched to the end,
    // closed early or failed may reach the next one.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ARewardedAdvertShownAgainStartsAfresh(bool watchFirst, bool watchSecond)
    {
        var facade = Ready();
        var runs = new List<int>();
        facade.AddADAction(AdPlacement.SceneUnlockEvent, () => runs.Add(1));
        int expectedRuns = 0;
        foreach (bool watch in new[] { watchFirst, watchSecond })
        {
            // Gives the rewarded advert time to load again after the previous round closed it.
            Host.StepSeconds(1.5);
            Assert.True(facade.IsCanPlayRewardAD(3));
            facade.OnPlayRewardAD(AdPlacement.SceneUnlockEvent);
            Host.Step();
            var session = _demo!.Current!;
            Assert.Equal(DemoAdKind.Rewarded, session.Kind);
            Assert.False(session.RewardGranted);
            // One frame has passed since the show, so the elapsed time is slightly above zero.
            // Time carried over from the round before would be 3 s or more.
            Assert.InRange(session.Elapsed(_demo.Now), 0, 0.1);
            Assert.Equal(8, session.CountdownShown(_demo.Now));
            // 8.2 s passes the advert's length of 8 s and earns the reward, while 3 s is well
            // short of it.
            Host.StepSeconds(watch ? 8.2 : 3);
            Assert.Equal(watch, session.RewardGranted);
            Host.Input.KeyDown(KeyCode.Escape);
            Host.Step();
            Host.Input.KeyUp(KeyCode.Escape);
            Assert.Null(_demo.Current);
            // For watched then skipped the count goes 1, 1; for skipped then watched 0, 1; for
            // both watched 1, 2. A reward left over from the first round would raise the second
            // number.
            if (watch) expectedRuns++;
            Assert.Equal(expectedRuns, runs.Count);
        }
        Assert.Equal(expectedRuns, _events.Count(e => e == "R:RewardReceived"));
    }

    [Fact]
    public void AnInterstitialAfterARewardedAdvertStartsAfresh()
    {
        var facade = Ready();
        var runs = new List<string>();
        facade.AddADAction(AdPlacement.CompleteInserEvent, () => runs.Add("inter"));
        facade.AddADAction(AdPlacement.SceneUnlockEvent, () => runs.Add("reward"));

        facade.OnPlayRewardAD(AdPlacement.SceneUnlockEvent);
        Host.StepSeconds(8.2);
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);
        Assert.Equal(new[] { "reward" }, runs);

        // Past the cool-down the interstitial shows with its own length and skip time, not the rewarded advert's.
        Host.StepSeconds(facade.Inser_cd_time + 2);
        Assert.True(facade.IsCanPlayInserAD(3));
        facade.OnPlayInserAD(AdPlacement.CompleteInserEvent);
        Host.Step();
        var session = _demo!.Current!;
        Assert.Equal(DemoAdKind.Interstitial, session.Kind);
        Assert.Equal(InterUnit, session.AdUnitId);
        Assert.False(session.RewardGranted);
        // The countdown shows the interstitial's 5 s; 8 would mean that the rewarded length was
        // kept.
        Assert.Equal(5, session.CountdownShown(_demo.Now));
        Assert.False(session.CanClose(_demo.Now));
        // Just past the skip time of 2 s, so Close is now accepted although the advert has not
        // reached its end.
        Host.StepSeconds(2.1);
        Assert.True(_demo.Close());
        Assert.Equal(new[] { "reward", "inter" }, runs);
    }

    [Fact]
    public void RewardedAdvertClosedDuringItsCountdownGrantsNothing()
    {
        var facade = Ready();
        var runs = new List<int>();
        facade.AddADAction(AdPlacement.CompletePanelEvent, () => runs.Add(1));
        facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        Host.StepSeconds(3);

        // A rewarded advert can be closed during its countdown, here after 3 of 8 s. The close is
        // still counted in the statistics, but neither the reward event nor the action follows.
        TapClose();

        Assert.Null(_demo!.Current);
        Assert.Empty(runs);
        Assert.DoesNotContain("R:RewardReceived", _events);
        Assert.Contains("Reward_CompletePanelEvent_Close:Value:00001", Statistics());
    }

    [Fact]
    public void RewardedAdvertWatchedToTheEndGrantsItsRewardOnClose()
    {
        var facade = Ready();
        var runs = new List<int>();
        facade.AddADAction(AdPlacement.SceneUnlockEvent, () => runs.Add(1));
        facade.OnPlayRewardAD(AdPlacement.SceneUnlockEvent);
        // 7.8 s is just short of the full length, and the next 0.4 s carries it to 8.2 s.
        Host.StepSeconds(7.8);
        Assert.DoesNotContain("R:RewardReceived", _events);
        Host.StepSeconds(0.4);
        Assert.Contains("R:RewardReceived", _events);
        Assert.True(_demo!.Current!.RewardGranted);
        // The reward has been reported, but the action waits until the advert is closed, so the
        // game does not go on behind it.
        Assert.Empty(runs);

        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);

        Assert.Single(runs);
        // Loads are left out because they belong to the adverts before and after this show, not to
        // its own course.
        var rewarded = _events.Where(e => e.StartsWith("R:", StringComparison.Ordinal) && e != "R:Loaded").ToList();
        Assert.Equal(new[] { "R:Displayed", "R:RevenuePaid", "R:RewardReceived", "R:Hidden" }, rewarded);
    }

    [Fact]
    public void TheCountdownStandsStillWhileTheWindowIsInTheBackground()
    {
        var facade = Ready();
        facade.AddADAction(AdPlacement.CompletePanelEvent, () => { });
        facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        Host.StepSeconds(3);
        Host.SetFocused(false);
        // If background time counted, these 20 s would finish the advert and grant the reward.
        Host.StepSeconds(20);
        Assert.DoesNotContain("R:RewardReceived", _events);
        Host.SetFocused(true);
        // 3 s before and 4.8 s after the break make 7.8 s, still too short; 0.4 s more completes
        // the 8 s.
        Host.StepSeconds(4.8);
        Assert.DoesNotContain("R:RewardReceived", _events);
        Host.StepSeconds(0.4);
        Assert.Contains("R:RewardReceived", _events);
    }

    [Fact]
    public void ANetworkWithoutFillKeepsRetryingAndCallersGoOnAtOnce()
    {
        // Has to be set before Ready, because the factory copies nothing earlier and builds the
        // network from the value it finds then.
        Settings = Settings with { FillRate = 0 };
        var facade = Ready();
        Assert.False(facade.IsCanPlayInserAD(3));
        Assert.False(facade.IsCanPlayRewardAD(3));
        Assert.True(Host.Log.Contains("Interstitial failed to load with error code: NoFill"));
        Host.StepSeconds(10);
        // At least three failures show that loading is tried again after a refusal instead of
        // stopping at the first.
        Assert.True(_events.Count(e => e == "I:LoadFailed") >= 3);
        // The banner has its own fill rate, still 1, so it loads while the other formats find
        // nothing.
        Assert.True(Host.Log.Contains("Banner ad loaded"));
    }

    [Fact]
    public void ADisplayFailureRunsTheInterstitialFollowUpWithoutBlockingInput()
    {
        Settings = Settings with { DisplayFailureRate = 1 };
        var facade = Ready();
        var runs = new List<int>();
        facade.AddADAction(AdPlacement.FailedPanelEvent, () => runs.Add(1));
        facade.OnPlayInserAD(AdPlacement.FailedPanelEvent);
        // Right after the show call nothing has been reported yet; the failure and the follow-up
        // come with the next frame.
        Assert.False(Host.Input.Blocked);
        Assert.Empty(runs);
        Host.Step();

        Assert.Single(runs);
        Assert.Null(_demo!.Current);
        Assert.False(Host.Input.Blocked);
        Assert.Contains("Inter_Total_DisplayFailed:Value:00001", Statistics());
    }

    [Fact]
    public void EventsArriveInsideAFrameNotInsideTheShowCall()
    {
        var facade = Ready();
        facade.AddADAction(AdPlacement.FailedPanelEvent, () => { });
        // Start-up has already logged load events, so the count is taken here and only what comes
        // after it is compared.
        int before = _events.Count;
        facade.OnPlayInserAD(AdPlacement.FailedPanelEvent);
        Assert.Equal(before, _events.Count);
        Host.Step();
        Assert.Equal(new[] { "I:Displayed", "I:RevenuePaid" }, _events.Skip(before));
    }

    [Fact]
    public void BannerIsAStripAtTheBottomCentreOnceShown()
    {
        var facade = Ready();
        // The banner has loaded by now but must stay hidden until it is asked for.
        Assert.False(_demo!.TryGetVisibleBanner(out _, out _, out _));
        facade.OnShowBannerAD(true);
        Assert.True(_demo.TryGetVisibleBanner(out var unit, out var position, out var background));
        Assert.Equal(BannerUnit, unit);
        Assert.Equal(BannerPosition.BottomCenter, position);
        Assert.Equal(Color.white, background);
        // On a 720 by 1280 screen the strip must end at row 1280, be centred on 360 and be less
        // than 128 pixels high.
        var layout = new DemoAdLayout(720, 1280);
        Assert.Equal(1280f, layout.Banner.yMax, 3);
        Assert.Equal(360f, layout.Banner.center.X, 3);
        Assert.True(layout.Banner.height < 1280 * 0.1f);
        Assert.Single(_events, "B:RevenuePaid");
        facade.OnShowBannerAD(false);
        Assert.False(_demo.TryGetVisibleBanner(out _, out _, out _));
    }

    [Fact]
    public void WithoutAWindowAdvertsEndByThemselvesSoAHeadlessRunNeverStalls()
    {
        var facade = Ready();
        // Set after Ready because the network does not exist before it.
        _demo!.AutoClose = true;
        var runs = new List<string>();
        facade.AddADAction(AdPlacement.CompletePanelEvent, () => runs.Add("reward"));
        facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
        // The advert lasts 8 s, so 8.5 s covers its end and the automatic close. The action having
        // run shows that the reward was granted first.
        Host.StepSeconds(8.5);
        Assert.Null(_demo.Current);
        Assert.False(Host.Input.Blocked);
        Assert.Equal(new[] { "reward" }, runs);
    }

    [Fact]
    public void TheMediationDebuggerOpensAtStartUpAndClosesWithItsButton()
    {
        // Config is replaced before the facade starts. Ready is not used, because its two seconds
        // would pass the initialising state that is checked first.
        Config = MakeConfig(3, 2, 30f, debugger: true);
        Host.MakeCurrent();
        _ = SDKFacade.Instance;
        Assert.Equal(DemoAdKind.MediationDebugger, _demo!.Current!.Kind);
        Assert.True(Host.Input.Blocked);
        Assert.Contains(_demo.StatusLines(), l => l.Contains("initialising"));
        // Passes initialising and loading, at most 1.3 s together, so the status line of the
        // interstitial changes to ready while the debugger stays open.
        Host.StepSeconds(2);
        Assert.Contains(_demo.StatusLines(), l => l.StartsWith("Interstitial " + InterUnit + ": ready", StringComparison.Ordinal));
        TapClose();
        Assert.Null(_demo.Current);
        Assert.False(Host.Input.Blocked);
    }
}
