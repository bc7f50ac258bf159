namespace MakeoverRun.Game.Sdk;

/// <summary>Status of a level progression event.</summary>
public enum AnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
