namespace MakeoverRun.Game;

/// <summary>The services the area uses; the game installs its own, tests install a recording one.</summary>
public static class AreaServices
{
    private static IAreaServices? _current;

    public static IAreaServices Current
    {
        get => _current ??= new OfflineAreaServices();
        set => _current = value;
    }

    public static void Reset() => _current = null;
}
