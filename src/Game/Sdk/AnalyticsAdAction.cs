namespace MakeoverRun.Game.Sdk;

/// <summary>What happened to an advert, as the game-analytics layer records it.</summary>
public enum AnalyticsAdAction
{
    Undefined = 0,
    Show = 1,
    FailedShow = 2,
    RewardReceived = 3,
}
