/*
 * Holds the tags as compile-time string constants, so they can serve as switch cases. Ordinary
 * string comparison is case-sensitive, so each value's casing counts, including the lower-case
 * "dumuqiao" among capitalised names.
 */
namespace MakeoverRun.Game.Runner;

/// <summary>Tag names the track pieces and the girl are matched by.</summary>
public static class TagDefine
{
    public const string Player = "Player";
    public const string Man = "Man";
    public const string WallV = "WallV";
    public const string WallH = "WallH";
    public const string BridgeStart = "BridgeStart";
    public const string BridgeEnd = "BridgeEnd";
    public const string SlideStart = "SlideStart";
    public const string Treadmill = "Treadmill";
    public const string Trampoline = "Trampoline";
    public const string Jump = "Jump";
    public const string Failed = "Failed";
    public const string Dumuqiao = "dumuqiao";
    public const string Brick = "Brick";
}
