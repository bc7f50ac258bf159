using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Tweening;

/// <summary>Fluent settings and controls of a tween; each returns the tween so calls chain.</summary>
public static class TweenExtensions
{
    /// <summary>The curve of the tween's progress (<see cref="Ease.Unset"/>: the default ease).</summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseKind = ease;
        t.CustomEase = null;
        return t;
    }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out (0 and 1 are kept exactly at the ends).</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        t.CustomEase = ease;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end); 0 is taken as 1.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.Parent is not null && loops < 0)
        {
            Debug.LogWarning("Tween.SetLoops: endless loops are not allowed inside a sequence; the tween plays once.");
            loops = 1;
        }
        if (t.Started && t.Parent is not null)
        {
            Debug.LogError("Tween.SetLoops ignored: the tween already plays inside a sequence.");
            return t;
        }
        t.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        t.LoopKind = loopType;
        if (t.Completed && t.Position < t.FullDuration) { t.Completed = false; t.Resume(); }
        return t;
    }

    /// <summary>Waits this many seconds before the first loop (also after <see cref="Tween.Restart"/>).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.Parent is not null) { Debug.LogError("Tween.SetDelay ignored: set the delay before adding the tween to a sequence."); return t; }
        t.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return t;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (t.Started) { Debug.LogError("Tween.SetRelative ignored: the tween has already started."); return t; }
        t.Relative = relative;
        return t;
    }

    /// <summary>With false the tween is kept when it completes, so it can be restarted or rewound.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        if (t.Parent is null) t.AutoKill = autoKill;
        return t;
    }

    /// <summary>With true the tween runs on unscaled time (it keeps going while the game is slowed or stopped).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>The object that <see cref="Tween.Kill(object, bool)"/> finds it by; an engine object also ends it when destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.TargetObject = target;
        return t;
    }

    /// <summary>Called after every step, once the new values are shown.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.OnUpdateCallback = callback; return t; }

    /// <summary>Called once when the last loop ends (again after a restart).</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.OnCompleteCallback = callback; return t; }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.OnStepCompleteCallback = callback; return t; }

    /// <summary>Called when the tween is killed (by <c>Kill</c> or on completion), not when its target is destroyed.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.OnKillCallback = callback; return t; }

    /// <summary>Called when the tween first moves and reads its start values.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.OnStartCallback = callback; return t; }

    /// <summary>Stops advancing; <see cref="Play"/> goes on from the same place.</summary>
    public static T Pause<T>(this T t) where T : Tween
    {
        if (t.Killed) { t.WarnKilled(nameof(Pause)); return t; }
        t.Playing = false;
        return t;
    }

    /// <summary>Advances again from where it was paused (a finished tween stays finished: use Restart).</summary>
    public static T Play<T>(this T t) where T : Tween
    {
        if (t.Killed) { t.WarnKilled(nameof(Play)); return t; }
        t.Playing = true;
        t.Resume();
        return t;
    }

    public static T TogglePause<T>(this T t) where T : Tween => t.Playing ? t.Pause() : t.Play();
}
