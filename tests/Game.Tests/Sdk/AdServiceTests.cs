/*
 * Checks how adverts are loaded and how the SDK starts: the retry delays after failed loads, the
 * logged errors, the order of start-up calls and the delivery of network events. The scripted
 * network records calls in order, and stepping the host moves the time on which the retries wait.
 */
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AdServiceTests : SdkTest
{
    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void FailedLoadsRetryAfter2To64SecondsAndASuccessResets(AdType format)
    {
        _ = Facade;
        var events = format == AdType.Interstitial ? Network.Interstitial : Network.Rewarded;
        string unit = format == AdType.Interstitial ? InterUnit : RewardUnit;
        string load = (format == AdType.Interstitial ? "LoadInterstitial:" : "LoadRewardedAd:") + unit;
        Assert.Equal(1, Network.CallCount(load));

        // Each failure waits 2, 4 … 64 s, then 64 s for ever.
        foreach (double delay in new double[] { 2, 4, 8, 16, 32, 64, 64, 64 })
        {
            events.RaiseLoadFailed(unit, ScriptedAdNetwork.Error());
            // Counted after the failure, so the comparisons below see loads made while the time
            // passes. Stopping 0.1 s short and then going 0.1 s beyond pins the delay from both
            // sides.
            int before = Network.CallCount(load);
            Host.StepSeconds(delay - 0.1);
            Assert.Equal(before, Network.CallCount(load));
            Host.StepSeconds(0.2);
            Assert.Equal(before + 1, Network.CallCount(load));
        }

        // A successful load puts the delay back from 64 s to 2 s, so the next failure is retried
        // between 1.9 s and 2.1 s.
        events.RaiseLoaded(unit, ScriptedAdNetwork.Info(unit));
        events.RaiseLoadFailed(unit, ScriptedAdNetwork.Error());
        int after = Network.CallCount(load);
        Host.StepSeconds(1.9);
        Assert.Equal(after, Network.CallCount(load));
        Host.StepSeconds(0.2);
        Assert.Equal(after + 1, Network.CallCount(load));
    }

    [Fact]
    public void LoadFailuresAreLoggedWithTheCodeName()
    {
        _ = Facade;
        Network.Interstitial.RaiseLoadFailed(InterUnit, ScriptedAdNetwork.Error(AdErrorCode.NetworkTimeout));
        // The three parts of the error are logged on separate lines; the last argument is the one
        // shown as AdLoadFailureInfo.
        Network.Rewarded.RaiseLoadFailed(RewardUnit, new AdErrorInfo(AdErrorCode.NoFill, "nothing to show", "all networks empty"));

        var lines = Host.Log.Lines().ToList();
        Assert.Contains("Interstitial failed to load with error code: NetworkTimeout", lines);
        Assert.Contains("Rewarded ad failed to load with error code: NoFill", lines);
        Assert.Contains("Rewarded ad failed to load with error AdLoadFailureInfo: all networks empty", lines);
        Assert.Contains("Rewarded ad failed to load with error Message: nothing to show", lines);
    }

    [Fact]
    public void StartUpSetsTheKeyStartsAndOpensTheDebuggerBeforeTheEndOfInitialisation()
    {
        // The configuration has to be in place before the facade is first touched, since that
        // starts the SDK. Instance is used here because the Facade property also brings
        // initialisation to its end, which this test does itself with FinishInit.
        Config = MakeConfig(3, 2, 30f, debugger: true);
        _ = SDKFacade.Instance;

        Assert.Equal(new[] { "SetSdkKey:sdk-key", "InitializeSdk", "ShowMediationDebugger" }, Network.Calls);
        Assert.False(Host.Log.Contains("MAX SDK Initialized"));

        Network.FinishInit();
        Assert.True(Host.Log.Contains("MAX SDK Initialized"));
        // Loads and the banner wait for the end of initialisation, so they follow the three
        // start-up calls skipped here.
        Assert.Equal(new[] { "LoadInterstitial:" + InterUnit, "LoadRewardedAd:" + RewardUnit, $"CreateBanner:{BannerUnit}:BottomCenter" },
            Network.Calls.Skip(3));
        // Each handler is subscribed once.
        Assert.Equal(5, Network.Interstitial.HandlerCount);
        Assert.Equal(8, Network.Rewarded.HandlerCount);
        Assert.Equal(4, Network.Banner.HandlerCount);
    }

    [Fact]
    public void NetworkEventsAreDeliveredInsideTheFrameLoop()
    {
        _ = Facade;
        int before = Network.Ticks;
        Host.Step(3);
        // One tick per host frame, so three steps add exactly three.
        Assert.Equal(before + 3, Network.Ticks);
    }
}
