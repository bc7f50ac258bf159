namespace MakeoverRun.Engine.Core;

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

    /// <summary>Moves the clock on; a non-finite step is ignored and a step past the calendar's end stops there.</summary>
    public void AdvanceSeconds(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        double ticks = Math.Round(seconds * TimeSpan.TicksPerSecond);
        long room = seconds >= 0 ? DateTime.MaxValue.Ticks - UtcNow.Ticks : DateTime.MinValue.Ticks - UtcNow.Ticks;
        UtcNow = Math.Abs(ticks) >= Math.Abs((double)room)
            ? new DateTime(seconds >= 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, DateTimeKind.Utc)
            : UtcNow.AddTicks((long)ticks);
    }
}
