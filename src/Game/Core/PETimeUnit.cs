namespace MakeoverRun.Game.Core;

/// <summary>Unit of a timer delay.</summary>
public enum PETimeUnit
{
    Millisecond = 0,
    Second = 1,
    Minute = 2,
    Hour = 3,
    Day = 4,
}
