namespace MakeoverRun.Engine.Core;

/// <summary>Size and density of the screen the game draws to (the window, or the headless host's virtual screen).</summary>
public static class Screen
{
    /// <summary>Dots per inch used where the monitor reports none.</summary>
    public const float FallbackDpi = 96f;

    public static int width => GameHost.Current?.ScreenWidth ?? 720;
    public static int height => GameHost.Current?.ScreenHeight ?? 1280;

    /// <summary><see cref="width"/> and <see cref="height"/> with the running host looked up once, for per-point math.</summary>
    internal static (int width, int height) size => SizeOf(GameHost.Current);

    /// <summary><see cref="size"/> for a caller with the running host already in hand.</summary>
    internal static (int width, int height) SizeOf(GameHost? host) => host is not null ? (host.ScreenWidth, host.ScreenHeight) : (720, 1280);

    /// <summary>Screen density in dots per inch; 0 when the platform reports none.</summary>
    public static float dpi => GameHost.Current?.Input.Dpi ?? FallbackDpi;

    /// <summary>-1 keeps the screen awake (a setting of the running game).</summary>
    public static int sleepTimeout
    {
        get => GameHost.Current?.SleepTimeout ?? 0;
        set => RunningHost.SleepTimeout = value;
    }

    internal static GameHost RunningHost => GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");

    public const int NeverSleep = -1;

    /// <summary>The window covers its monitor; always false (and setting does nothing) without a window.</summary>
    public static bool fullScreen
    {
        get => GameHost.Current?.Backend?.FullScreen ?? false;
        set { if (GameHost.Current?.Backend is { } window) window.FullScreen = value; }
    }
}

/// <summary>Facts and switches of the running application.</summary>
public static class Application
{
    /// <summary>Name and version of the running game (<see cref="GameHostOptions"/> gives them; these are the defaults).</summary>
    public static string productName
    {
        get => GameHost.Current?.ProductName ?? DefaultProductName;
        set => Screen.RunningHost.ProductName = value;
    }

    public static string version
    {
        get => GameHost.Current?.Version ?? DefaultVersion;
        set => Screen.RunningHost.Version = value;
    }

    public const string DefaultProductName = "Makeover Run";
    public const string DefaultVersion = "1.0.0";

    /// <summary>Folder for stored progress and event files.</summary>
    public static string persistentDataPath => GameHost.Current?.DataDirectory ?? DefaultDataDirectory();

    public static bool isFocused => GameHost.Current?.IsFocused ?? true;

    public static void Quit() => GameHost.Current?.RequestQuit();

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }
        return Path.Combine(xdg, "makeover-run");
    }
}
