namespace MakeoverRun.Engine.Tweening;

/// <summary>Tweens one float through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly float _from;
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
