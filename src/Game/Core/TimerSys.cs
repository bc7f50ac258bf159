using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The game's delayed actions. Owns the scheduler and advances it once per frame, so every callback runs on
/// the main thread inside this component's Update. Delays are real (wall-clock) time, not game time.
/// </summary>
public class TimerSys : MonoSingleton<TimerSys>
{
    public TimeTaskScheduler pt = null!;

    private DateTime _origin;
    private DateTime? _pausedAt;
    private TimeSpan _pausedFor;

    /// <summary>
    /// While set (the pause screen is open) the delays' clock stands still and nothing runs; the time spent paused
    /// does not count towards any delay.
    /// </summary>
    public bool Paused
    {
        get => _pausedAt is not null;
        set
        {
            if (value == Paused) return;
            if (value) _pausedAt = UtcNow();
            else
            {
                var spent = UtcNow() - _pausedAt!.Value;
                if (spent > TimeSpan.Zero) _pausedFor += spent;
                _pausedAt = null;
            }
        }
    }

    // Milliseconds since this service started: small numbers keep a double exact to the tick, which the raw
    // tick count of today's date (beyond 2^53) would not, and due times would land a frame late.
    private double NowMilliseconds() => ((_pausedAt ?? UtcNow()) - _origin - _pausedFor).Ticks / (double)TimeSpan.TicksPerMillisecond;

    private static DateTime UtcNow() => GameHost.Current?.WallClock.UtcNow ?? DateTime.UtcNow;

    protected override void Awake()
    {
        base.Awake();
        _origin = UtcNow();
        pt = new TimeTaskScheduler(NowMilliseconds, static (message, failed) =>
        {
            if (failed) Debug.LogError(message);
            else Debug.Log(message);
        });
    }

    protected override void Update()
    {
        if (!Paused) pt.Update();
    }

    public int AddTimeTask(Action<int> callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1) =>
        pt.AddTimeTask(callback, delay, timeUnit, count);

    /// <summary>For a callback that needs no task id: no wrapper is made around it.</summary>
    public int AddTimeAction(Action callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1) =>
        pt.AddTimeAction(callback, delay, timeUnit, count);

    /// <summary>Room ahead for <paramref name="count"/> more tasks (see <see cref="TimeTaskScheduler.Reserve"/>).</summary>
    public void Reserve(int count) => pt.Reserve(count);

    public void DeleteTimeTask(int tid) => pt.DeleteTimeTask(tid);

    public bool ReplaceTimeTask(int tid, Action<int> callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1) =>
        pt.ReplaceTimeTask(tid, callback, delay, timeUnit, count);

    public int AddFrameTask(Action<int> callback, int delay, int count = 1) => pt.AddFrameTask(callback, delay, count);

    public void DeleteFrameTask(int tid) => pt.DeleteFrameTask(tid);

    public bool ReplaceFrameTask(int tid, Action<int> callback, int delay, int count = 1) =>
        pt.ReplaceFrameTask(tid, callback, delay, count);
}
