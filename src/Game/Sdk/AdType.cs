namespace MakeoverRun.Game.Sdk;

/// <summary>Kind of advert, between the ad service and the facade.</summary>
public enum AdType
{
    Interstitial = 0,
    RewardedVideo = 1,
    Banner = 2,
}
