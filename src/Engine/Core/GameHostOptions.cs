namespace MakeoverRun.Engine;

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

    /// <summary>Seed of the shared random generator.</summary>
    public int RandomSeed { get; init; } = 12345;

    /// <summary>Mirror log lines here as well (for example stderr).</summary>
    public Action<LogEntry>? LogSink { get; init; }
}
