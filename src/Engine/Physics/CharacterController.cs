using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// A capsule moved by code: <see cref="Move"/> slides along solid colliders, climbs ledges up to
/// <see cref="stepOffset"/> and reports what it touched. Dynamic rigid bodies do not block it; it pushes them.
/// It counts as a moving body for triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _stepOffset = 0.3f;

    public float radius { get => _radius; set { if (_radius != value) { _radius = MathF.Abs(value); Version++; } } }
    public float height { get => _height; set { if (_height != value) { _height = MathF.Abs(value); Version++; } } }

    /// <summary>Highest ledge it walks up onto.</summary>
    public float stepOffset { get => _stepOffset; set => _stepOffset = MathF.Max(0f, value); }

    /// <summary>Steepest ground (degrees) that counts as standing on it.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Contacts this close count as touching without overlapping.</summary>
    public float skinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>True when the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>World velocity of the last move (distance travelled over the frame time).</summary>
    public Vector3 velocity { get; private set; }

    internal Vector3 PushVelocity;

    internal override WorldShape ComputeShape() => CapsuleShape(1, _radius, _height);

    /// <summary>Moves by <paramref name="motion"/> (world units, not scaled by time), stopped and deflected by solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Debug.LogError($"CharacterController.Move ignored a motion that is not a number ({motion}).");
            return collisionFlags;
        }
        var host = GameHost.Current;
        var world = host?.Physics;
        var t = transform;
        var start = t.position;
        if (!isActiveAndEnabled || world is null)
        {
            t.position = start + motion;
            return CollisionFlags.None;
        }
        world.Register(this);
        world.QuerySync();
        var flags = CollisionFlags.None;
        if (motion.Length() >= minMoveDistance)
        {
            // Substeps no longer than half the radius, so no wall is thinner than a step and none can be jumped.
            float maxStep = MathF.Max(MinSubstep, _radius * AbsScale(t).X * 0.5f);
            // In double: the square of a length past 1e19 is beyond a float.
            double length = Math.Sqrt((double)motion.X * motion.X + (double)motion.Y * motion.Y + (double)motion.Z * motion.Z);
            if (length > maxStep * MaxSubsteps)
            {
                // Far more than any frame could carry: only the part that can be checked is moved.
                if (!_cutReported)
                {
                    _cutReported = true;
                    Debug.LogError($"CharacterController.Move on \"{gameObject.name}\" cut a move of {length} units to {maxStep * MaxSubsteps}.");
                }
                motion = new Vector3((float)(motion.X / length), (float)(motion.Y / length), (float)(motion.Z / length)) * (maxStep * MaxSubsteps);
                length = maxStep * MaxSubsteps;
            }
            int steps = Math.Max(1, (int)Math.Ceiling(length / maxStep));
            var step = motion / steps;
            var pos = start;
            for (int i = 0; i < steps; i++)
            {
                pos += step;
                pos = world.ResolveController(this, pos, step, ref flags);
            }
            t.position = pos;
        }
        else
        {
            t.position = world.ResolveController(this, start, Vector3.Zero, ref flags);
        }
        float dt = host!.Time.deltaTime;
        velocity = dt > 0f ? (t.position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second, horizontal) for this frame, with gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var host = GameHost.Current;
        float dt = host?.Time.deltaTime ?? 0f;
        _fall = isGrounded ? 0f : _fall + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, _fall * dt, 0f));
        return isGrounded;
    }

    private float _fall;
    private bool _cutReported;

    /// <summary>Shortest substep of a move, however thin the capsule.</summary>
    public const float MinSubstep = 0.05f;

    /// <summary>Most substeps one move is checked in; a longer move is cut to what they cover.</summary>
    public const int MaxSubsteps = 4096;
}
