namespace MakeoverRun.Engine.Core;

/// <summary>How a host starts.</summary>
public sealed class GameHostOptions
{
    /// <summary>Folder of the stored settings; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Wall clock for timers; the headless default is a manual clock moved by each frame's unscaled time.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>Frame time used when <see cref="GameHost.RunFrame(float?)"/> is given none.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;

    /// <summary>Seed of the game's random generator (each host has its own).</summary>
    public int RandomSeed { get; init; } = 12345;

    /// <summary>The application's name and version, as the game shows and reports them.</summary>
    public string ProductName { get; init; } = Application.DefaultProductName;
    public string Version { get; init; } = Application.DefaultVersion;

    /// <summary>Mirror log lines here as well (for example stderr).</summary>
    public Action<LogEntry>? LogSink { get; init; }
}
