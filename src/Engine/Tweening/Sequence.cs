using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one time line and played as one tween. Build it before it first updates:
/// <c>Append</c> puts a tween at the end, <c>Join</c> starts it with the last appended one, <c>Insert</c> at a time,
/// <c>AppendInterval</c> adds a pause, <c>AppendCallback</c> a call. Nested tweens start (read their start values)
/// when the play head first reaches them. With <c>SetLoops(-1, LoopType.Restart)</c> every loop begins from the
/// state the sequence had at its start.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private float _lastAppendStart;

    internal Sequence() : base(0f) { }

    public int Count => _children.Count;

    private sealed class CallbackTween : Tween
    {
        public CallbackTween(Action callback) : base(0f) { OnCompleteCallback = callback; }
        protected override void Startup() { }
        internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks) { }
    }

    private bool CanEdit(string what)
    {
        if (Killed) { Debug.LogError($"Sequence.{what} ignored: the sequence was killed."); return false; }
        if (Started) { Debug.LogError($"Sequence.{what} ignored: a sequence cannot change once it has started playing."); return false; }
        return true;
    }

    private bool Adopt(Tween t, string what)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!CanEdit(what))
        {
            // It was made for this sequence; left alone it would play by itself.
            if (t.Parent is null && !t.Started) t.KillInternal(false);
            return false;
        }
        if (ReferenceEquals(t, this)) { Debug.LogError($"Sequence.{what} ignored: a sequence cannot contain itself."); return false; }
        if (t.Killed) { Debug.LogError($"Sequence.{what} ignored: the tween was killed."); return false; }
        if (t.Parent is not null) { Debug.LogError($"Sequence.{what} ignored: the tween is already in a sequence."); return false; }
        if (t.Started) { Debug.LogError($"Sequence.{what} ignored: the tween has already started playing."); return false; }
        if (t.Loops < 0)
        {
            Debug.LogWarning($"Sequence.{what}: endless loops are not allowed inside a sequence; the tween plays once.");
            t.Loops = 1;
        }
        t.Parent = this;
        t.Playing = true;
        t.AutoKill = false;
        return true;
    }

    private void Place(Tween t, float start)
    {
        t.SequenceStart = start + t.Delay;
        t.Delay = 0f;
        t.DelayElapsed = 0f;
        _children.Add(t);
        DurationValue = MathF.Max(DurationValue, t.SequenceStart + t.FullDuration);
    }

    public Sequence Append(Tween t)
    {
        if (!Adopt(t, nameof(Append))) return this;
        _lastAppendStart = DurationValue;
        Place(t, DurationValue);
        return this;
    }

    /// <summary>Plays <paramref name="t"/> together with the tween appended last.</summary>
    public Sequence Join(Tween t)
    {
        if (!Adopt(t, nameof(Join))) return this;
        Place(t, _lastAppendStart);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween t)
    {
        if (!Adopt(t, nameof(Insert))) return this;
        Place(t, MathF.Max(0f, atSeconds));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit(nameof(AppendInterval))) return this;
        if (seconds > 0f) DurationValue += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit(nameof(AppendCallback))) return this;
        var c = new CallbackTween(callback) { Parent = this, AutoKill = false };
        Place(c, DurationValue);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit(nameof(InsertCallback))) return this;
        var c = new CallbackTween(callback) { Parent = this, AutoKill = false };
        Place(c, MathF.Max(0f, atSeconds));
        return this;
    }

    protected override void Startup() { }

    internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks)
    {
        float from = Local(prevLoop, prevLoopTime), to = Local(loop, loopTime);
        if (loop == prevLoop) { Run(from, to, fireCallbacks); return; }
        if (loop > prevLoop)
        {
            if (LoopKind == LoopType.Restart)
            {
                Run(from, DurationValue, fireCallbacks);
                Run(DurationValue, 0f, false);
                Run(0f, to, fireCallbacks);
            }
            else
            {
                float edge = (prevLoop & 1) == 0 ? DurationValue : 0f;
                Run(from, edge, fireCallbacks);
                Run(edge, to, fireCallbacks);
            }
            return;
        }
        // Going back across loops (rewind, goto): from the start state, forward quietly.
        Run(from, 0f, false);
        Run(0f, to, false);
    }

    private float Local(int loop, float loopTime) =>
        LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? DurationValue - loopTime : loopTime;

    private void Run(float from, float to, bool fireCallbacks)
    {
        if (to >= from)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                if (c.Killed || c.SequenceStart > to) continue;
                if (c.Completed && from >= c.SequenceStart + c.FullDuration) continue;
                if (c.TargetIsGone) continue;
                c.GotoInternal(to - c.SequenceStart, fireCallbacks);
                if (Killed) return;
            }
        }
        else
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (c.Killed || !c.Started || c.TargetIsGone) continue;
                if (c.FullDuration <= 0f)
                {
                    // A call (or instant tween) at or after the new play head has not happened yet.
                    if (c.SequenceStart >= to) { c.Completed = false; c.CompletedLoops = 0; c.Position = 0f; }
                    continue;
                }
                if (c.SequenceStart + c.FullDuration < to) continue;
                c.GotoInternal(MathF.Max(0f, to - c.SequenceStart), false);
            }
        }
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].KillInternal(false);
    }
}
