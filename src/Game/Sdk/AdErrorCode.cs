namespace MakeoverRun.Game.Sdk;

/// <summary>Why an advert failed to load or to show; logs carry the symbolic name.</summary>
public enum AdErrorCode
{
    Unspecified = 0,
    NoFill = 1,
    NetworkError = 2,
    NetworkTimeout = 3,
    NotInitialized = 4,
    AdExpired = 5,
    DisplayFailed = 6,
}
