using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Tweening;

/// <summary>
/// Tweens a transform's local rotation: either by adding Euler angles about its own axes (relative, any size of
/// turn, so +180 turns exactly half way round), or towards an absolute local rotation along the shortest arc.
/// </summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _byAngles;
    private Vector3 _euler;
    private Quaternion _start;
    private Quaternion _endRotation;

    internal RotateTween(Transform transform, Vector3 euler, bool byAngles, float duration) : base(duration)
    {
        _transform = transform; _euler = euler; _byAngles = byAngles;
        TargetObject = transform;
    }

    /// <summary>
    /// Plays a finished tween kept with <c>SetAutoKill(false)</c> again with new angles, as a new tween of the same kind
    /// would: its start is read at its first update, and it joins the end of the running list. Its ease, target and
    /// callbacks stay. False (and nothing changes) while it still plays or once it was killed, when the caller makes a
    /// new one.
    /// </summary>
    public bool PlayAgain(Vector3 eulerAngles)
    {
        if (!CanPlayAgain) return false;
        _euler = eulerAngles;
        PlayAgainAsNew();
        return true;
    }

    /// <summary>True for a tween that adds angles; false for one that goes to a rotation.</summary>
    public bool isRelative => _byAngles;

    protected override void Startup()
    {
        _start = _transform.localRotation;
        _endRotation = _byAngles ? Quaternion.Concatenate(Mathf.Euler(_euler), _start) : Mathf.Euler(_euler);
    }

    internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks)
    {
        if (_transform.IsDestroyed) return;
        float p = EasedProgress(loop, loopTime);
        _transform.localRotation = _byAngles
            ? Quaternion.Concatenate(Mathf.Euler(_euler * p), _start)
            : Quaternion.Slerp(_start, _endRotation, p);
    }
}
