using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can show: it keeps <see cref="followOffset"/> from its
/// <see cref="Follow"/> target and turns to its <see cref="LookAt"/> target, both smoothed by damping. It moves its
/// own transform; without a follow target it stays where it is. The brain shows the active one of highest priority.
/// </summary>
public sealed class VirtualCamera : MonoBehaviour
{
    private bool _snap = true;
    private GameHost? _liveIn;

    /// <summary>Target whose position the camera keeps its offset from; none: the camera stops moving.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Target the camera turns to; none: it keeps its rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Offset from the follow target, in world axes (or the target's own axes with <see cref="offsetInTargetSpace"/>).</summary>
    public Vector3 followOffset { get; set; } = new(0f, 6f, -10f);

    public bool offsetInTargetSpace { get; set; }

    /// <summary>World x range the wanted position is kept in (min, max); the target may go further aside than the camera.</summary>
    public Vector2 followRangeX { get; set; } = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>Point aimed at, relative to the look-at target, in world axes.</summary>
    public Vector3 lookAtOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>Seconds to close most of the gap to the wanted position, per world axis (0: no lag).</summary>
    public Vector3 damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Seconds to close most of the gap to the wanted aim (0: no lag).</summary>
    public float aimDamping { get; set; } = 0.2f;

    /// <summary>Higher wins among active cameras; a tie goes to the one activated last.</summary>
    public int priority { get; set; } = 10;

    public float fieldOfView { get; set; } = 60f;

    internal long ActivatedAt;

    protected internal override void OnCloned(Component original)
    {
        _snap = true;
        _liveIn = null;
    }

    protected override void OnEnable()
    {
        var host = OwnerHost ?? GameHost.Current;
        if (host is null) return;
        var cameras = VirtualCameraRegistry.For(host);
        if (!cameras.Live.Contains(this)) cameras.Live.Add(this);
        _liveIn = host;
        ActivatedAt = cameras.NextActivation();
        // A camera that comes on starts at its wanted place; the brain blends the view there.
        _snap = true;
    }

    protected override void OnDisable()
    {
        _liveIn?.Services.Get<VirtualCameraRegistry>()?.Live.Remove(this);
        _liveIn = null;
    }

    protected override void OnDestroy() => OnDisable();

    internal static List<VirtualCamera>? LiveCameras(GameHost host) => host.Services.Get<VirtualCameraRegistry>()?.Live;

    /// <summary>Where the camera wants to be now, from its targets.</summary>
    public Vector3 WantedPosition()
    {
        var f = Follow;
        if (f is null || f.IsDestroyed) return transform.position;
        var offset = offsetInTargetSpace ? Vector3.Transform(followOffset, f.rotation) : followOffset;
        var want = f.position + offset;
        want.X = Math.Clamp(want.X, followRangeX.X, followRangeX.Y);
        return want;
    }

    /// <summary>Moves the camera one frame towards its targets.</summary>
    internal void Step(float dt)
    {
        var t = transform;
        var f = Follow;
        if (f is not null && !f.IsDestroyed)
        {
            var want = WantedPosition();
            if (_snap) t.position = want;
            else
            {
                var p = t.position;
                t.position = new Vector3(Damp(p.X, want.X, damping.X, dt), Damp(p.Y, want.Y, damping.Y, dt), Damp(p.Z, want.Z, damping.Z, dt));
            }
        }
        var l = LookAt;
        if (l is not null && !l.IsDestroyed)
        {
            var dir = l.position + lookAtOffset - t.position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var want = Mathf.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                t.rotation = _snap || aimDamping <= 0f ? want : Quaternion.Slerp(t.rotation, want, 1f - MathF.Exp(-3f * dt / aimDamping));
            }
        }
        _snap = false;
    }

    // Exponential approach: about 95 % of the gap closes in `time` seconds, the same at any frame rate.
    private static float Damp(float from, float to, float time, float dt) =>
        time <= 0f ? to : to + (from - to) * MathF.Exp(-3f * dt / time);
}
