/*
 * Blends a vector between a start pulled from the getter when the tween first runs and its end,
 * pushing each result to the setter.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Tweening;

/// <summary>Tweens one vector through a getter and a setter.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _start;
    private Vector3 _end;

    internal Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(duration)
    {
        _getter = getter; _setter = setter; _end = end;
    }

    protected override void Startup()
    {
        _start = _getter();
        if (Relative) _end += _start;
    }

    /// <summary>
    /// If the setter throws during the runner's update, the runner logs it and kills the tween.
    /// </summary>
    internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks) =>
        _setter(Vector3.Lerp(_start, _end, EasedProgress(loop, loopTime)));
}
