using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Tweening;

/// <summary>
/// Advances the running tweens of one host once per frame, after the routines and before LateUpdate. Tweens made
/// during the advance (from a callback) first move on the next frame. Finished tweens leave the list; one kept with
/// <c>SetAutoKill(false)</c> comes back when it is restarted or played again.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();
    private bool _updating;

    internal TweenRunner(GameHost host) { Host = host; }

    internal GameHost Host { get; }

    private Ease _defaultEase = Ease.OutQuad;

    /// <summary>The ease of this game's tweens that set none (OutQuad unless changed).</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Tweens in the list (playing, paused, or waiting for their first update).</summary>
    public int Count => _active.Count + _added.Count;

    internal void Add(Tween t)
    {
        if (t.InRunner) return;
        t.InRunner = true;
        t.Runner = this;
        if (_updating) _added.Add(t);
        else _active.Add(t);
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        int write = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (Keep(t))
            {
                if (t.Playing && !t.Completed) Step(t, t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
                if (Keep(t)) { _active[write++] = t; continue; }
            }
            t.InRunner = false;
        }
        _active.RemoveRange(write, _active.Count - write);
        _updating = false;
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    private static bool Keep(Tween t)
    {
        if (t.Killed || t.Parent is not null) return false;
        if (t.TargetIsGone) { t.KillInternal(false); return false; }
        return !t.Completed;
    }

    private void Step(Tween t, float dt)
    {
        try { t.Advance(dt); }
        catch (Exception e)
        {
            // A throwing callback would throw again every frame: report it once and drop the tween.
            Host.Log.Write(LogLevel.Error, $"Tween callback failed, tween killed: {e}");
            t.KillInternal(false);
        }
    }

    internal int Kill(object target, bool complete)
    {
        int n = 0;
        n += KillIn(_active, target, complete);
        n += KillIn(_added, target, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Killed || !ReferenceEquals(t.TargetObject, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++) if (!_active[i].Killed) { _active[i].KillInternal(true); n++; }
        for (int i = 0; i < _added.Count; i++) if (!_added[i].Killed) { _added[i].KillInternal(true); n++; }
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsPlaying() && ReferenceEquals(t.TargetObject, target)) return true;
        }
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsPlaying() && ReferenceEquals(t.TargetObject, target)) return true;
        }
        return false;
    }
}
