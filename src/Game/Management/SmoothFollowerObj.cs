/*
 * Chases a moving target by blending a stored velocity toward the gap to a predicted point.
 * Target, position and velocity carry over between updates. Start with a reset, or the first
 * target's distance from the origin counts as speed.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>Critically-damped-looking smoother that also leads the target by its own velocity.</summary>
public sealed class SmoothFollowerObj
{
    private Vector3 targetPosition;
    private Vector3 position;
    private Vector3 velocity;
    private readonly float smoothingTime;
    private readonly float prediction;

    public SmoothFollowerObj(float smoothingTime, float prediction)
    {
        this.smoothingTime = smoothingTime;
        this.prediction = prediction;
    }

    public Vector3 Position => position;
    public Vector3 Velocity => velocity;

    public Vector3 Update(Vector3 targetPositionNew, float deltaTime)
    {
        // A zero step would divide by zero; hold still instead.
        if (deltaTime <= 0f) return position;
        // Reads the previous target, so it must run before the field is overwritten.
        var targetVelocity = (targetPositionNew - targetPosition) / deltaTime;
        targetPosition = targetPositionNew;
        // Blend weight: 0.02 over 0.1 gives 0.2, keeping 80% of the old velocity; the cap keeps
        // that share from going negative.
        float d = MathF.Min(1f, deltaTime / smoothingTime);
        velocity = velocity * (1f - d) + (targetPosition + targetVelocity * prediction - position) * d;
        position += velocity * Time.deltaTime;
        return position;
    }

    public Vector3 Update(Vector3 targetPositionNew, float deltaTime, bool reset)
    {
        if (!reset) return Update(targetPositionNew, deltaTime);
        // Stored too, so the next update measures target speed from here.
        targetPosition = targetPositionNew;
        position = targetPositionNew;
        velocity = Vector3.Zero;
        return position;
    }
}
