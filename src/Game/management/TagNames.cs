namespace MakeoverRun.Game;

/// <summary>Tags the management area reacts to.</summary>
public static class TagNames
{
    public const string Man = "Man";
}
