/*
 * Blends one vector of a transform from a start read when the tween first runs to its end; the
 * base class keeps the time and calls Startup before ApplyRange writes a state.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Tweening;

/// <summary>Which vector of a transform a <see cref="TransformTween"/> animates.</summary>
public enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>Tweens a transform's position, local position or scale (no delegates, so nothing is allocated per frame).</summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private Vector3 _start;
    private Vector3 _end;

    internal TransformTween(Transform transform, TransformChannel channel, Vector3 end, float duration) : base(duration)
    {
        _transform = transform; _channel = channel; _end = end;
        // Lets the runner drop the tween once the transform is destroyed, and Kill find it by
        // target.
        TargetObject = transform;
    }

    public TransformChannel channel => _channel;

    protected override void Startup()
    {
        _start = Read();
        // Turns an offset into an absolute end: start 2, offset 3 gives 5. Restart keeps both,
        // since Started stays true.
        if (Relative) _end += _start;
    }

    private Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.position,
        TransformChannel.LocalPosition => _transform.localPosition,
        _ => _transform.localScale,
    };

    internal override void ApplyRange(int prevLoop, float prevLoopTime, int loop, float loopTime, bool fireCallbacks)
    {
        // Complete and Goto get here without the runner's check of the target.
        if (_transform.IsDestroyed) return;
        // Lerp does not clamp, so eased progress 1.1 from 0 to 10 gives 11.
        var v = Vector3.Lerp(_start, _end, EasedProgress(loop, loopTime));
        switch (_channel)
        {
            case TransformChannel.Position: _transform.position = v; break;
            case TransformChannel.LocalPosition: _transform.localPosition = v; break;
            default: _transform.localScale = v; break;
        }
    }
}
