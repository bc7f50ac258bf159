using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Tweening;

/// <summary>Tweens of a transform, made from the transform itself: <c>transform.TweenScale(1.5f, 0.5f)</c>.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Scales to <paramref name="endValue"/> (local scale).</summary>
    public static TransformTween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.LocalScale, endValue, duration);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static TransformTween TweenScale(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.LocalScale, new Vector3(endValue), duration);

    /// <summary>Moves to a world position.</summary>
    public static TransformTween TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.Position, endValue, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TransformTween TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.LocalPosition, endValue, duration);

    /// <summary>Turns to the local rotation given by Euler angles, along the shortest arc.</summary>
    public static RotateTween TweenLocalRotate(this Transform transform, Vector3 eulerAngles, float duration)
    {
        Check(transform);
        var t = new RotateTween(transform, eulerAngles, byAngles: false, duration);
        Tween.CurrentRunner.Add(t);
        return t;
    }

    /// <summary>
    /// Adds Euler angles to the local rotation about the transform's own axes, read when the tween starts; any size
    /// of turn works (+180 is half way round, +360 a full turn).
    /// </summary>
    public static RotateTween TweenRotateBy(this Transform transform, Vector3 eulerAngles, float duration)
    {
        Check(transform);
        var t = new RotateTween(transform, eulerAngles, byAngles: true, duration);
        Tween.CurrentRunner.Add(t);
        return t;
    }

    /// <summary>
    /// A turn made ahead (while a level loads) and kept: it stands finished and moves nothing until
    /// <see cref="RotateTween.PlayAgain"/> gives it its angles and plays it as a new <see cref="TweenRotateBy"/> would.
    /// </summary>
    public static RotateTween KeptRotateBy(this Transform transform, float duration)
    {
        Check(transform);
        return new RotateTween(transform, Vector3.Zero, byAngles: true, duration)
        {
            AutoKill = false,
            Completed = true,
            Runner = Tween.CurrentRunner,
        };
    }

    private static TransformTween Make(Transform transform, TransformChannel channel, Vector3 end, float duration)
    {
        Check(transform);
        var t = new TransformTween(transform, channel, end, duration);
        Tween.CurrentRunner.Add(t);
        return t;
    }

    private static void Check(Transform transform)
    {
        if (transform is null || transform.IsDestroyed)
            throw new ArgumentNullException(nameof(transform), "Cannot tween a missing or destroyed transform.");
    }
}
