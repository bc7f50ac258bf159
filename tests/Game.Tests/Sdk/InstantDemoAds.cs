using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>A demo advert network that answers at once and always fills, for tests that look at its adverts rather than its timing.</summary>
internal static class InstantDemoAds
{
    public static readonly DemoAdNetworkSettings Settings = new()
    {
        NetworkName = "DemoNet",
        InitSeconds = 0,
        LoadSecondsMin = 0,
        LoadSecondsMax = 0,
        FillRate = 1,
        DisplayFailureRate = 0,
        BannerFillRate = 1,
        InterstitialSeconds = 5,
        InterstitialSkipSeconds = 2,
        RewardedSeconds = 8,
        RandomSeed = 3,
    };

    /// <summary>A network already started, with an interstitial and a rewarded advert loaded (and a banner made when asked).</summary>
    public static DemoAdNetwork Ready(Func<DateTime>? now = null, bool withBanner = false)
    {
        var network = new DemoAdNetwork(Settings, now);
        network.SetSdkKey("key");
        network.InitializeSdk();
        network.Tick();
        network.LoadInterstitial("i");
        network.LoadRewardedAd("r");
        if (withBanner) network.CreateBanner("b", BannerPosition.BottomCenter);
        network.Tick();
        return network;
    }
}
