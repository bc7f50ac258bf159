namespace MakeoverRun.Game;

/// <summary>Where the level flow finds its <see cref="ILevelFlowServices"/>; set once by the game's set-up.</summary>
public static class LevelFlowServices
{
    private static ILevelFlowServices? _current;

    public static ILevelFlowServices Current
    {
        get => _current ?? throw new InvalidOperationException("The level flow's services are not set up yet.");
        set => _current = value;
    }

    public static bool IsSet => _current is not null;
}
