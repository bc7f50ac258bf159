namespace MakeoverRun.Game;

/// <summary>Where the level flow finds its <see cref="ILevelFlowServices"/>; set once by the game's set-up.</summary>
public static class LevelFlowServices
{
    private static ILevelFlowServices? _current;

    public static ILevelFlowServices Current
    {
        get => _current ??= GameServicesDefault.Instance;
        set => _current = value;
    }

    public static bool IsSet => _current is not null;

    /// <summary>Back to the game's own services.</summary>
    public static void Reset() => _current = null;
}
