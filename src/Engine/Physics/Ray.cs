using System.Numerics;

namespace MakeoverRun.Engine.Physics;

/// <summary>A half line: an origin and a direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction; }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + Vector3.Normalize(direction) * distance;
}
