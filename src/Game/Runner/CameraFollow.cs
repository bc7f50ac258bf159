using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// Keeps this object at its starting distance behind a target along the track (z), with a dead zone: it rests while
/// the drift stays within <see cref="followSpace"/> and then catches up with smoothing until it is back within 0.05.
/// </summary>
public class CameraFollow : MonoBehaviour
{
    public const float SettleDistance = 0.05f;

    public bool isFollow;
    public float distance;
    public float zSpeed;
    public float zOffset;
    public float smoothTime = 0.3f;
    public float followSpace = 1f;
    public Transform? followPlayer;

    protected override void Start()
    {
        if (followPlayer is null)
        {
            Debug.LogError($"CameraFollow on '{name}': no target to follow");
            return;
        }
        zOffset = transform.position.Z - followPlayer.position.Z;
    }

    protected override void FixedUpdate()
    {
        var target = followPlayer;
        if (target == null) return;
        var pos = transform.position;
        float targetZ = target.position.Z;
        distance = MathF.Abs(pos.Z - targetZ - zOffset);
        if (distance > followSpace) isFollow = true;
        if (!isFollow) return;
        pos.Z = Mathf.SmoothDamp(pos.Z, targetZ + zOffset, ref zSpeed, smoothTime, Time.fixedDeltaTime);
        transform.position = pos;
        if (MathF.Abs(pos.Z - targetZ - zOffset) < SettleDistance) isFollow = false;
    }
}
