namespace MakeoverRun.Game.Sdk;

/// <summary>Advert type as the game-analytics layer records it.</summary>
public enum AnalyticsAdKind
{
    Undefined = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}
