using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Tweening;

/// <summary>
/// A running animation of values over time, advanced once per frame by the host's <see cref="TweenRunner"/>
/// (after the routines, before LateUpdate). A tween plays as soon as it is made; it is disposed when it completes
/// unless <c>SetAutoKill(false)</c> keeps it for <see cref="Restart"/>. A tween with a target that is an engine
/// object is killed, without callbacks, once that object is destroyed.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of the running game's tweens that set none (OutQuad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => GameHost.Current?.Tweens.DefaultEase ?? Ease.OutQuad;
        set => CurrentRunner.DefaultEase = value;
    }

    internal TweenRunner? Runner;
    internal bool InRunner;
    internal Sequence? Parent;
    internal float DurationValue;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.Unset;
    internal Func<float, float>? CustomEase;
    internal float Delay;
    internal float DelayElapsed;
    internal float Position;
    internal bool Playing = true;
    internal bool AutoKill = true;
    internal bool Killed;
    internal bool Started;
    internal bool Completed;
    internal bool IgnoreTimeScale;
    internal bool Relative;
    internal object? TargetObject;
    internal Action? OnUpdateCallback;
    internal Action? OnCompleteCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnKillCallback;
    internal Action? OnStartCallback;
    internal int CompletedLoops;
    // Start of this tween inside its parent sequence.
    internal float SequenceStart;

    protected Tween(float duration)
    {
        DurationValue = duration < 0f || float.IsNaN(duration) ? 0f : duration;
    }

    /// <summary>The object this tween animates (transform tweens set it themselves); used by <see cref="Kill(object, bool)"/>.</summary>
    public object? target => TargetObject;

    /// <summary>Length of one loop in seconds, or of all loops (infinity for endless loops).</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? DurationValue : Loops < 0 ? float.PositiveInfinity : DurationValue * Loops;

    /// <summary>Seconds played, within the current loop or over all loops.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? Position : InLoopTime(Position, out _);

    public int CompletedLoopCount => CompletedLoops;

    public bool IsActive() => !Killed;

    /// <summary>True while it advances: made or resumed, not paused, not complete, not killed.</summary>
    public bool IsPlaying() => Playing && !Killed && !Completed;

    public bool IsComplete() => Completed;

    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : DurationValue * Loops;

    internal bool TargetIsGone => TargetObject is EngineObject eo && eo.IsDestroyed;

    /// <summary>Captures start values; runs once, on the first update.</summary>
    protected abstract void Startup();

    /// <summary>
    /// Shows the state at <paramref name="loopTime"/> seconds into loop <paramref name="loop"/>; the previous
    /// state was <paramref name="prevLoopTime"/> into <paramref name="prevLoop"/> (sequences need both).
    /// </summary>
    internal abstract void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks);

    /// <summary>Eased progress 0..1 (or beyond for overshooting eases) at a time inside one loop.</summary>
    internal float EasedProgress(int loop, float loopTime)
    {
        float t = DurationValue <= 0f ? 1f : loopTime / DurationValue;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        if (CustomEase is not null) return t <= 0f ? 0f : t >= 1f ? 1f : CustomEase(t);
        return Easing.Evaluate(EaseKind == Ease.Unset ? Runner?.DefaultEase ?? Ease.OutQuad : EaseKind, t);
    }

    private float InLoopTime(float position, out int loop)
    {
        if (DurationValue <= 0f) { loop = Math.Max(0, (Loops < 0 ? 1 : Loops) - 1); return 0f; }
        float full = FullDuration;
        if (position >= full) { loop = Loops - 1; return DurationValue; }
        loop = (int)MathF.Floor(position / DurationValue);
        float t = position - loop * DurationValue;
        if (t < 0f) t = 0f;
        return t;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, delay first.</summary>
    internal void Advance(float dt)
    {
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        GotoInternal(Position + dt, true);
    }

    /// <summary>Moves the play head to <paramref name="to"/> seconds (over all loops) and shows that state.</summary>
    internal void GotoInternal(float to, bool fireCallbacks)
    {
        if (Killed) return;
        if (!Started)
        {
            Started = true;
            Startup();
            if (fireCallbacks) OnStartCallback?.Invoke();
        }
        float full = FullDuration;
        if (to > full) to = full;
        if (to < 0f || float.IsNaN(to)) to = 0f;
        float prevTime = InLoopTime(Position, out int prevLoop);
        float time = InLoopTime(to, out int loop);
        Position = to;
        ApplyRange(prevLoop, prevTime, loop, time, fireCallbacks);
        if (Killed) return;
        if (fireCallbacks) OnUpdateCallback?.Invoke();
        if (Killed) return;

        int loopsDone = to >= full ? (Loops < 0 ? loop : Loops) : loop;
        if (loopsDone > CompletedLoops)
        {
            int crossed = loopsDone - CompletedLoops;
            CompletedLoops = loopsDone;
            if (fireCallbacks && OnStepCompleteCallback is not null)
                for (int i = 0; i < Math.Min(crossed, 100); i++) { OnStepCompleteCallback(); if (Killed) return; }
        }
        else if (loopsDone < CompletedLoops) CompletedLoops = loopsDone;

        if (to >= full && !Completed)
        {
            Completed = true;
            if (fireCallbacks) OnCompleteCallback?.Invoke();
            if (!Killed && AutoKill && Parent is null) KillInternal(true);
        }
        else if (to < full) Completed = false;
    }

    internal void KillInternal(bool withCallback)
    {
        if (Killed) return;
        Killed = true;
        Playing = false;
        OnKilled();
        if (withCallback) OnKillCallback?.Invoke();
    }

    internal virtual void OnKilled() { }

    /// <summary>Back to the start, state shown, not playing.</summary>
    internal void RewindInternal()
    {
        DelayElapsed = 0f;
        if (Started) GotoInternal(0f, false);
        Position = 0f;
        Completed = false;
        CompletedLoops = 0;
    }

    /// <summary>A finished tween kept with <c>SetAutoKill(false)</c>, out of its runner: one that can be played again.</summary>
    protected bool CanPlayAgain => !Killed && Completed && !InRunner;

    /// <summary>
    /// Plays a kept, finished tween again as a new one of its kind would: nothing is shown until its first update,
    /// and it joins the end of the running list.
    /// </summary>
    protected void PlayAgainAsNew()
    {
        Started = false; // so the rewind shows nothing until the first update
        RewindInternal();
        Playing = true;
        Resume();
    }

    // ---- Control (the fluent setters are in TweenExtensions) ----

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (callbacks run).</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && Loops >= 0) GotoInternal(FullDuration, true);
        KillInternal(true);
    }

    /// <summary>Plays again from the start (also a completed tween kept with <c>SetAutoKill(false)</c>).</summary>
    public void Restart()
    {
        if (Killed) { WarnKilled(nameof(Restart)); return; }
        RewindInternal();
        Playing = true;
        Resume();
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind()
    {
        if (Killed) { WarnKilled(nameof(Rewind)); return; }
        RewindInternal();
        Playing = false;
    }

    /// <summary>Jumps to the end (not for endless loops).</summary>
    public void Complete()
    {
        if (Killed || Loops < 0) return;
        GotoInternal(FullDuration, true);
    }

    /// <summary>Jumps to <paramref name="seconds"/> (over all loops), then plays or pauses.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (Killed) { WarnKilled(nameof(Goto)); return; }
        if (seconds < Position) { Completed = false; }
        DelayElapsed = Delay;
        GotoInternal(seconds, true);
        Playing = andPlay;
        if (andPlay) Resume();
    }

    /// <summary>Puts a kept tween back in its runner's list (a finished one leaves it).</summary>
    internal void Resume()
    {
        if (Parent is null && !Killed && !Completed) Runner?.Add(this);
    }

    internal void WarnKilled(string what) =>
        Debug.LogWarning($"Tween.{what} ignored: the tween was killed (use SetAutoKill(false) to keep a finished tween).");

    // ---- Factories ----

    internal static TweenRunner CurrentRunner =>
        GameHost.Current?.Tweens ?? throw new InvalidOperationException("No GameHost is running.");

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new FloatTween(getter, setter, endValue, duration);
        CurrentRunner.Add(t);
        return t;
    }

    /// <summary>Tweens a vector from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Vector3Tween(getter, setter, endValue, duration);
        CurrentRunner.Add(t);
        return t;
    }

    /// <summary>Tweens a value 0..1 for code that places things itself in <c>OnUpdate</c>.</summary>
    public static FloatTween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = new FloatTween(from, onValue, to, duration);
        CurrentRunner.Add(t);
        return t;
    }

    /// <summary>An empty sequence: fill it with Append/Join/Insert/AppendInterval/AppendCallback.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        CurrentRunner.Add(s);
        return s;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => GameHost.Current?.Tweens.Kill(target, complete) ?? 0;

    public static int KillAll() => GameHost.Current?.Tweens.KillAll() ?? 0;

    public static bool IsTweening(object target) => GameHost.Current?.Tweens.IsTweening(target) ?? false;
}
