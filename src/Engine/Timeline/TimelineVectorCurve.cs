/*
 * Animates a Vector3 by splitting its keys into one TimelineCurve per component, which Evaluate
 * samples at the same time and puts together again.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Timeline;

/// <summary>A 3-vector over time: three <see cref="TimelineCurve"/>s keyed at the same times.</summary>
public sealed class TimelineVectorCurve
{
    private readonly TimelineCurve _x, _y, _z;

    public TimelineVectorCurve(TimelineInterpolation interpolation, params (float time, Vector3 value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var xs = new TimelineKey[points.Length];
        var ys = new TimelineKey[points.Length];
        var zs = new TimelineKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var (t, v) = points[i];
            xs[i] = new TimelineKey(t, v.X, interpolation);
            ys[i] = new TimelineKey(t, v.Y, interpolation);
            zs[i] = new TimelineKey(t, v.Z, interpolation);
        }
        // Each curve sorts its own keys and throws on a non-finite time or component, so points
        // may arrive unsorted.
        _x = new TimelineCurve(xs);
        _y = new TimelineCurve(ys);
        _z = new TimelineCurve(zs);
    }

    public TimelineVectorCurve(params (float time, Vector3 value)[] points) : this(TimelineInterpolation.Smooth, points) { }

    /// <summary>
    /// The three curves share their key times, so x can answer for y and z.
    /// </summary>
    public float EndTime => _x.EndTime;

    public int length => _x.length;

    /// <summary>
    /// With no points, this gives the zero vector.
    /// </summary>
    public Vector3 Evaluate(float time) => new(_x.Evaluate(time), _y.Evaluate(time), _z.Evaluate(time));
}
