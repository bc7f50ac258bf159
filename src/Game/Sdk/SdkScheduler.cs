using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// One-shot delayed calls by the host's wall clock, run from <see cref="Tick"/> on the main thread. Tasks that fall
/// due together run in the order they were added; a task added while others run waits for the next tick.
/// </summary>
public sealed class SdkScheduler : IAdTimer
{
    private readonly struct Task(DateTime due, long order, Action callback)
    {
        public readonly DateTime Due = due;
        public readonly long Order = order;
        public readonly Action Callback = callback;
    }

    private readonly Func<DateTime> _now;
    private readonly List<Task> _pending = new();
    private readonly List<Task> _due = new();
    private long _order;

    public SdkScheduler(Func<DateTime> now) { _now = now; }

    public DateTime Now => _now();

    public int PendingCount => _pending.Count;

    public void AddTimeTask(Action callback, double delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        _pending.Add(new Task(_now().AddTicks((long)(delaySeconds * TimeSpan.TicksPerSecond)), _order++, callback));
    }

    public void Tick()
    {
        if (_pending.Count == 0) return;
        var now = _now();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i].Callback(); }
            catch (Exception e) { Debug.LogError("Delayed advert task failed: " + e); }
        }
        _due.Clear();
    }

    public void Clear() => _pending.Clear();
}
