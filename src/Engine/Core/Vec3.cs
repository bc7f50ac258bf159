/*
 * Names the world axes and offers a step toward a point that does not overshoot it.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Core;

/// <summary>Named directions: +Z is forward along the track, +X right, +Y up.</summary>
public static class Vec3
{
    public static readonly Vector3 zero = Vector3.Zero;
    public static readonly Vector3 one = Vector3.One;
    public static readonly Vector3 forward = Vector3.UnitZ;
    public static readonly Vector3 back = -Vector3.UnitZ;
    public static readonly Vector3 up = Vector3.UnitY;
    public static readonly Vector3 down = -Vector3.UnitY;
    public static readonly Vector3 right = Vector3.UnitX;
    public static readonly Vector3 left = -Vector3.UnitX;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // From x = 0 toward 10 with a limit of 3 the result is 3; from 8 it is 10 exactly. The
        // zero-length test prevents dividing by zero when maxDelta is negative.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
}
