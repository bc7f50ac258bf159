namespace MakeoverRun.Game.Sdk;

/// <summary>Outcome of an advert, between the ad service and the facade.</summary>
public enum AdPlayType
{
    Display = 0,
    DisplayFailed = 1,
    RewardReceived = 2,
    Close = 3,
}
