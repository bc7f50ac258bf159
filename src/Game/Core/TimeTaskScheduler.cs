namespace MakeoverRun.Game.Core;

/// <summary>
/// Delayed and repeating callbacks, driven by one <see cref="Update"/> per frame. Time tasks run on the wall
/// clock in milliseconds, frame tasks on the number of advances. A task added now is first looked at by the
/// next advance, so a callback that adds a task never sees it run in the same advance. Due tasks run in the
/// order they were added; a repeating task keeps its schedule (next due = previous due + period) and, when it
/// fell behind, runs once per advance until it has caught up.
/// </summary>
public sealed class TimeTaskScheduler
{
    private sealed class TimerTask
    {
        public int Id;
        public bool IsFrameTask;
        public Action<int>? Callback;
        public Action? Plain;  // a callback that takes no id (one or the other is set)
        public double Due;     // milliseconds, or advance number for frame tasks
        public double Period;  // the delay, in the same unit
        public int Count;      // runs left; 0 repeats without end
        public bool Removed;
        public int Version;    // bumped by a replace, so a callback replacing its own task keeps the new schedule
    }

    private readonly Func<double> _nowMilliseconds;
    private readonly Action<string, bool>? _log;
    private readonly object _pendingLock = new();
    private readonly List<TimerTask> _pending = new();
    // Lets an advance with nothing new skip the lock, which costs more than the rest of a quiet advance.
    private volatile int _pendingCount;
    private readonly List<TimerTask> _active = new();
    private readonly Dictionary<int, TimerTask> _live = new();
    // Finished tasks, used again: coins and effects add one every few frames.
    private readonly Stack<TimerTask> _free = new();
    private int _lastId;
    private long _frame;
    private bool _advancing;

    /// <param name="nowMilliseconds">The wall clock, in milliseconds.</param>
    /// <param name="log">Receives messages, with true for failures.</param>
    public TimeTaskScheduler(Func<double> nowMilliseconds, Action<string, bool>? log = null)
    {
        _nowMilliseconds = nowMilliseconds ?? throw new ArgumentNullException(nameof(nowMilliseconds));
        _log = log;
    }

    /// <summary>Tasks added and not yet finished or deleted.</summary>
    public int TaskCount => _live.Count;

    /// <summary>True while <paramref name="id"/> names a task that has not finished or been deleted.</summary>
    public bool IsLive(int id) => _live.ContainsKey(id);

    /// <summary>Number of advances so far (the clock of frame tasks).</summary>
    public long FrameCount => _frame;

    // Lets tests bring the id counter near its end.
    internal int LastId { get => _lastId; set => _lastId = value; }

    public static double ToMilliseconds(double delay, PETimeUnit timeUnit) => timeUnit switch
    {
        PETimeUnit.Millisecond => delay,
        PETimeUnit.Second => delay * 1000.0,
        PETimeUnit.Minute => delay * 60_000.0,
        PETimeUnit.Hour => delay * 3_600_000.0,
        PETimeUnit.Day => delay * 86_400_000.0,
        _ => double.NaN,
    };

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/>, <paramref name="count"/> times (0: forever). Returns the task id, or -1 when the arguments are unusable.</summary>
    public int AddTimeTask(Action<int> callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1)
    {
        double ms = ToMilliseconds(delay, timeUnit);
        if (!Check(callback, ms, count, "AddTimeTask")) return -1;
        ms = Math.Max(0, ms);
        var task = Take();
        task.Callback = callback;
        return Add(task, _nowMilliseconds() + ms, ms, count);
    }

    /// <summary>As <see cref="AddTimeTask"/>, for a callback that needs no task id (no wrapper is made for it).</summary>
    public int AddTimeAction(Action callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1)
    {
        double ms = ToMilliseconds(delay, timeUnit);
        if (!Check(callback, ms, count, "AddTimeAction")) return -1;
        ms = Math.Max(0, ms);
        var task = Take();
        task.Plain = callback;
        return Add(task, _nowMilliseconds() + ms, ms, count);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> advances, <paramref name="count"/> times (0: forever).</summary>
    public int AddFrameTask(Action<int> callback, int delay, int count = 1)
    {
        if (!Check(callback, delay, count, "AddFrameTask")) return -1;
        int frames = Math.Max(0, delay);
        var task = Take();
        task.IsFrameTask = true;
        task.Callback = callback;
        return Add(task, _frame + frames, frames, count);
    }

    /// <summary>
    /// Makes room ahead for <paramref name="count"/> more tasks than are live now, so that adding them and their
    /// finishing make nothing: the area reserves for a payment's coins when it is set up.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= 0) return;
        int live = _live.Count;
        lock (_pendingLock)
        {
            _pending.EnsureCapacity(_pending.Count + count);
            _free.EnsureCapacity(_free.Count + live + count);
            while (_free.Count < count) _free.Push(new TimerTask());
        }
        _active.EnsureCapacity(_active.Count + count);
        _live.EnsureCapacity(live + count);
    }

    public void DeleteTimeTask(int id) => Delete(id, frameTask: false);

    public void DeleteFrameTask(int id) => Delete(id, frameTask: true);

    /// <summary>Gives a live time task a new callback and schedule, counted from now; it keeps its id and its place in the order.</summary>
    public bool ReplaceTimeTask(int id, Action<int> callback, double delay, PETimeUnit timeUnit = PETimeUnit.Millisecond, int count = 1)
    {
        double ms = ToMilliseconds(delay, timeUnit);
        if (!_live.TryGetValue(id, out var task) || task.IsFrameTask) return false;
        if (!Check(callback, ms, count, "ReplaceTimeTask")) return false;
        ms = Math.Max(0, ms);
        Replace(task, callback, _nowMilliseconds() + ms, ms, count);
        return true;
    }

    /// <summary>Gives a live frame task a new callback and schedule, counted from now.</summary>
    public bool ReplaceFrameTask(int id, Action<int> callback, int delay, int count = 1)
    {
        if (!_live.TryGetValue(id, out var task) || !task.IsFrameTask) return false;
        if (!Check(callback, delay, count, "ReplaceFrameTask")) return false;
        int frames = Math.Max(0, delay);
        Replace(task, callback, _frame + frames, frames, count);
        return true;
    }

    /// <summary>One advance: takes in the tasks added since the last one, then runs every due task once.</summary>
    public void Update()
    {
        if (_advancing) return; // a callback advancing the scheduler again would run tasks twice
        _advancing = true;
        try
        {
            if (_pendingCount > 0)
            {
                lock (_pendingLock)
                {
                    for (int i = 0; i < _pending.Count; i++)
                        if (!_pending[i].Removed) _active.Add(_pending[i]);
                        else Recycle(_pending[i]);
                    _pending.Clear();
                    _pendingCount = 0;
                }
            }
            _frame++;
            double now = _nowMilliseconds();
            bool anyRemoved = false;
            for (int i = 0, n = _active.Count; i < n; i++)
            {
                var task = _active[i];
                if (task.Removed) { anyRemoved = true; continue; }
                if (task.Due > (task.IsFrameTask ? _frame : now)) continue;
                int version = task.Version;
                try
                {
                    if (task.Plain is { } plain) plain();
                    else task.Callback!(task.Id);
                }
                catch (Exception e) { _log?.Invoke($"Timer task {task.Id} failed: {e}", true); }
                if (task.Removed) { anyRemoved = true; continue; }
                if (task.Version != version) continue;
                if (task.Count == 1)
                {
                    Remove(task);
                    anyRemoved = true;
                    continue;
                }
                if (task.Count > 1) task.Count--;
                task.Due += task.Period;
            }
            if (anyRemoved) Compact();
        }
        finally { _advancing = false; }
    }

    // Drops finished tasks from the active list, keeping the order of the others, and keeps them for reuse.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Removed) Recycle(t);
            else _active[kept++] = t;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private TimerTask Take()
    {
        lock (_pendingLock) return _free.Count > 0 ? _free.Pop() : new TimerTask();
    }

    // Only once the task is in no list: a reused task must not still be seen under its old id.
    private void Recycle(TimerTask task)
    {
        task.Callback = null;
        task.Plain = null;
        task.IsFrameTask = false;
        task.Removed = false;
        task.Id = 0;
        task.Version++;
        lock (_pendingLock) _free.Push(task);
    }

    private int Add(TimerTask task, double due, double period, int count)
    {
        task.Due = due;
        task.Period = period;
        task.Count = count;
        task.Id = NextId();
        _live.Add(task.Id, task);
        lock (_pendingLock)
        {
            _pending.Add(task);
            _pendingCount = _pending.Count;
        }
        return task.Id;
    }

    private void Replace(TimerTask task, Action<int> callback, double due, double period, int count)
    {
        task.Callback = callback;
        task.Plain = null;
        task.Due = due;
        task.Period = period;
        task.Count = count;
        task.Version++;
    }

    private void Delete(int id, bool frameTask)
    {
        if (_live.TryGetValue(id, out var task) && task.IsFrameTask == frameTask) Remove(task);
    }

    private void Remove(TimerTask task)
    {
        task.Removed = true;
        _live.Remove(task.Id);
        if (!_advancing && _active.Remove(task)) Recycle(task);
    }

    private int NextId()
    {
        // Ids climb from 1 and wrap at the end, skipping ids still in use.
        do
        {
            _lastId = _lastId == int.MaxValue ? 1 : _lastId + 1;
        } while (_live.ContainsKey(_lastId));
        return _lastId;
    }

    private bool Check(Delegate? callback, double delay, int count, string operation)
    {
        string? problem = callback is null ? "no callback"
            : double.IsNaN(delay) || double.IsInfinity(delay) ? $"delay {delay} is not a number of time"
            : count < 0 ? $"count {count} is negative"
            : null;
        if (problem is null) return true;
        _log?.Invoke($"{operation}: {problem}; no task was added.", true);
        return false;
    }
}
