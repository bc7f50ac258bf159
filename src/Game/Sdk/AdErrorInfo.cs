namespace MakeoverRun.Game.Sdk;

/// <summary>A load or display failure reported by the ad network.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message, string AdLoadFailureInfo = "");
