/*
 * Checks when an interstitial may be shown: the level must fit the start and interval settings, an
 * advert must be loaded, and no advert of either kind may have closed within the cool-down. The
 * tests set Config, State and the scripted network, raise advert events by hand and ask the facade
 * before and after stepping the host's clock. Config has to be set before Facade is first read,
 * because that read creates the facade.
 */
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class InterstitialGateTests : SdkTest
{
    [Theory]
    // S=3, I=2 on the track: 3, 5, 7 pass.
    [InlineData(3, 2, false, 1, false)]
    [InlineData(3, 2, false, 2, false)]
    [InlineData(3, 2, false, 3, true)]
    [InlineData(3, 2, false, 4, false)]
    [InlineData(3, 2, false, 5, true)]
    [InlineData(3, 2, false, 6, false)]
    [InlineData(3, 2, false, 7, true)]
    // In the management area the level number has moved on by one: 4, 6, 8 pass.
    [InlineData(3, 2, true, 3, false)]
    [InlineData(3, 2, true, 4, true)]
    [InlineData(3, 2, true, 5, false)]
    [InlineData(3, 2, true, 6, true)]
    [InlineData(3, 2, true, 7, false)]
    [InlineData(3, 2, true, 8, true)]
    // S=2, I=3 on the track: 2, 5, 8.
    [InlineData(2, 3, false, 1, false)]
    [InlineData(2, 3, false, 2, true)]
    [InlineData(2, 3, false, 3, false)]
    [InlineData(2, 3, false, 4, false)]
    [InlineData(2, 3, false, 5, true)]
    [InlineData(2, 3, false, 8, true)]
    // ... and in the management area: 4, 7, 10.
    [InlineData(2, 3, true, 2, false)]
    [InlineData(2, 3, true, 3, false)]
    [InlineData(2, 3, true, 4, true)]
    [InlineData(2, 3, true, 5, false)]
    [InlineData(2, 3, true, 6, false)]
    [InlineData(2, 3, true, 7, true)]
    [InlineData(2, 3, true, 10, true)]
    // I=0: only a dividend of 0 passes, which is the start level on the track and never in the area.
    [InlineData(3, 0, false, 2, false)]
    [InlineData(3, 0, false, 3, true)]
    [InlineData(3, 0, false, 4, false)]
    [InlineData(3, 0, false, 5, false)]
    [InlineData(3, 0, true, 3, false)]
    [InlineData(3, 0, true, 4, false)]
    [InlineData(3, 0, true, 5, false)]
    public void LevelRuleWithALoadedInterstitial(int start, int interval, bool inArea, int level, bool expected)
    {
        Config = MakeConfig(start, interval, 30f);
        State.IsInBusinessScene = inArea;
        Network.InterstitialReady = true;

        // From the start level on, the track rows fit level - start being a multiple of the
        // interval; the area rows fit level - start + 1. With start 2 and interval 3, area level 4
        // gives 3 and passes, while level 3 gives 2 and is refused.
        Assert.Equal(expected, Facade.IsCanPlayInserAD(level));
    }

    [Fact]
    public void APassingLevelWithoutALoadedInterstitialIsRefused()
    {
        Network.InterstitialReady = false;
        Assert.False(Facade.IsCanPlayInserAD(3));
        Network.InterstitialReady = true;
        Assert.True(Facade.IsCanPlayInserAD(3));
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void NoInterstitialDuringTheCoolDownAfterAnyClose(AdType closed)
    {
        Config = MakeConfig(3, 2, 30f);
        Network.InterstitialReady = true;
        Network.RewardedReady = true;
        Register(AdPlacement.FailedPanelEvent);
        Assert.True(Facade.IsCanPlayInserAD(5));

        if (closed == AdType.Interstitial) Network.PlayInterstitial(InterUnit);
        else Network.PlayRewarded(RewardUnit, watchedToEnd: true);

        Assert.False(Facade.IsCanPlayInserAD(5));
        Host.StepSeconds(29.5);
        Assert.False(Facade.IsCanPlayInserAD(5));
        // 29.5 + 1.0 = 30.5 seconds since the close, just past the 30 set; the check before it
        // stands half a second short.
        Host.StepSeconds(1.0);
        Assert.True(Facade.IsCanPlayInserAD(5));
    }

    [Fact]
    public void ASecondCloseDuringACoolDownDoesNotExtendIt()
    {
        // Creates the facade first; an advert event raised before that would not reach it and
        // would start no cool-down.
        _ = Facade;
        Network.InterstitialReady = true;
        Network.PlayInterstitial(InterUnit);
        Host.StepSeconds(20);
        Network.PlayRewarded(RewardUnit, watchedToEnd: false);
        Assert.False(Facade.IsCanPlayInserAD(5));
        // 30.5 seconds after the first close but only 10.5 after the second: a restarted cool-down
        // would still refuse here.
        Host.StepSeconds(10.5);
        Assert.True(Facade.IsCanPlayInserAD(5));
        Assert.Equal(0, TimerSys.Instance!.pt.TaskCount);
    }

    [Fact]
    public void RewardedAdvertsHaveNoCoolDown()
    {
        _ = Facade;
        Network.RewardedReady = true;
        Network.PlayRewarded(RewardUnit, watchedToEnd: true);
        Assert.True(Facade.IsCanPlayRewardAD(1));
        Network.RewardedReady = false;
        Assert.False(Facade.IsCanPlayRewardAD(1));
    }
}
