namespace MakeoverRun.Engine.Core;

/// <summary>Clocks of one host: scaled game time, unscaled time, frame time and the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the simulation follows; a longer pause is let go rather than caught up.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since start (double inside, so long runs keep their precision).</summary>
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double fixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>What <see cref="Time.deltaTime"/> gives on this host: the fixed step inside a physics step, else the frame's.</summary>
    public float stepDeltaTime => inFixedTimeStep ? FixedStep * timeScale : deltaTime;

    /// <summary>What <see cref="Time.time"/> gives on this host: the fixed clock inside a physics step, else the scaled one.</summary>
    public float stepTime => inFixedTimeStep ? fixedTime : time;
}

/// <summary>Static view of the running host's clocks.</summary>
public static class Time
{
    // With no host, a clock of the calling thread stands in (so a stray timeScale set stays there).
    [ThreadStatic] private static GameTime? _fallback;
    private static GameTime Current => GameHost.Current?.Time ?? (_fallback ??= new GameTime());

    // Each reads the host once: the look-up goes through a thread-static, and these are read all over every frame.
    public static float deltaTime => Current.stepDeltaTime;
    public static float unscaledDeltaTime => Current.unscaledDeltaTime;
    public static float fixedDeltaTime => GameTime.FixedStep;
    public static float time => Current.stepTime;
    public static double timeAsDouble => Current.timeAsDouble;
    public static float unscaledTime => Current.unscaledTime;
    public static float realtimeSinceStartup => Current.unscaledTime;
    public static int frameCount => Current.frameCount;
    public static float timeScale { get => Current.timeScale; set => Current.timeScale = value; }
}
