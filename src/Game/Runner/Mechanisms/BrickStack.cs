using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>
/// A stack of toy bricks. They stand as plain solid blocks until the girl comes near; then each gets a rigid body
/// held still (all constraints) that her contact frees. Bodies far from her would cost a physics world every frame.
/// The bodies are made ahead when the level loads, so waking the bricks in play makes nothing.
/// </summary>
public sealed class BrickStack : MonoBehaviour
{
    public const float WakeDistance = 20f;
    /// <summary>Once she is this far past, the bricks have settled: their bodies go and they stand as they lie.</summary>
    public const float SettleDistance = 30f;
    public const float BrickMass = 0.3f;

    public bool isAwake;
    public bool isSettled;

    protected override void Awake()
    {
        if (isAwake) return;
        var physics = GameHost.Current?.Physics;
        if (physics is null) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            var brick = transform.GetChild(i).gameObject;
            if (brick.CompareTag(TagDefine.Brick) && brick.GetComponent<Rigidbody>() is null) physics.MakeBodyAhead(brick);
        }
    }

    protected override void Update()
    {
        var girl = GameLogic.Existing?.mPlayer;
        if (girl == null) return;
        float z = girl.transform.position.Z, at = transform.position.Z;
        if (!isAwake && z >= at - WakeDistance) Wake();
        else if (isAwake && !isSettled && z > at + SettleDistance) Settle();
    }

    public void Settle()
    {
        isSettled = true;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<Rigidbody>() is { } body) Destroy(body);
        enabled = false;
    }

    public void Wake()
    {
        if (isAwake) return;
        isAwake = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            var brick = transform.GetChild(i).gameObject;
            if (!brick.CompareTag(TagDefine.Brick) || brick.GetComponent<Rigidbody>() is not null) continue;
            var body = brick.AddComponent<Rigidbody>();
            body.mass = BrickMass;
            body.constraints = RigidbodyConstraints.FreezeAll;
        }
    }
}
