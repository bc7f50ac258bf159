namespace MakeoverRun.Game;

/// <summary>The one <see cref="GameServices"/> both seams fall back to when nothing else was set.</summary>
internal static class GameServicesDefault
{
    private static GameServices? _instance;

    public static GameServices Instance => _instance ??= new GameServices();
}
