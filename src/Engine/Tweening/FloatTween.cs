namespace MakeoverRun.Engine.Tweening;

/// <summary>Tweens one float through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private float _from;
    private float _start;
    private float _end;

    internal FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(duration)
    {
        _getter = getter; _setter = setter; _end = end;
    }

    // A tween from a fixed value: it needs no getter, so no closure holds the running value.
    internal FloatTween(float from, Action<float> setter, float end, float duration) : base(duration)
    {
        _from = from; _setter = setter; _end = end;
    }

    /// <summary>
    /// Plays a finished tween kept with <c>SetAutoKill(false)</c> again, from <paramref name="from"/> to
    /// <paramref name="to"/>, as a new <see cref="Tween.Value"/> tween would: nothing is shown until its first update,
    /// and it joins the end of the running list. Its ease, target and callbacks stay. False (and nothing changes)
    /// while it still plays or once it was killed, when the caller makes a new one.
    /// </summary>
    public bool PlayAgain(float from, float to)
    {
        if (!CanPlayAgain || _getter is not null) return false;
        _from = from;
        _end = to;
        PlayAgainAsNew();
        return true;
    }

    public float startValue => _start;
    public float endValue => _end;

    protected override void Startup()
    {
        _start = _getter is null ? _from : _getter();
        if (Relative) _end += _start;
    }

    internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks) =>
        _setter(_start + (_end - _start) * EasedProgress(loop, loopTime));
}
