namespace MakeoverRun.Engine;

/// <summary>Real (UTC) time, behind an interface so that tests can move it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to; the headless host moves it by each frame's unscaled time.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime? start = null) { UtcNow = start ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc); }

    public DateTime UtcNow { get; private set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public void AdvanceSeconds(double seconds) => UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
