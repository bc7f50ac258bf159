namespace MakeoverRun.Game;

/// <summary>Where the track pieces find their <see cref="IRunnerServices"/>; set once by the game's set-up.</summary>
public static class RunnerServices
{
    private static IRunnerServices? _current;

    public static IRunnerServices Current
    {
        get => _current ?? throw new InvalidOperationException("The runner's services are not set up yet.");
        set => _current = value;
    }

    public static bool IsSet => _current is not null;
}
