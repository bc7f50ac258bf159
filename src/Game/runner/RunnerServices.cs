namespace MakeoverRun.Game;

/// <summary>Where the track pieces find their <see cref="IRunnerServices"/>: the game's own unless a test sets others.</summary>
public static class RunnerServices
{
    private static IRunnerServices? _current;

    public static IRunnerServices Current
    {
        get => _current ??= GameServicesDefault.Instance;
        set => _current = value;
    }

    public static bool IsSet => _current is not null;

    /// <summary>Back to the game's own services.</summary>
    public static void Reset() => _current = null;
}
