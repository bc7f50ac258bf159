using System.Numerics;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>No other mode on: the character controller carries her forward under gravity, a drag nudges her sideways.</summary>
internal sealed class WalkingMove : MoveState
{
    public WalkingMove() : base(PlayerMode.Walking) { }

    public override void Advance(Player p, float dt)
    {
        if (p.m_Cc is null) return;
        // On the ground the vertical speed is left as it is: a launch keeps it until she leaves the ground.
        if (!p.m_Cc.isGrounded) p.m_TargetY += p.grivatyMul * -Player.m_Grivaty * dt;
        p.m_Cc.Move((p.transform.forward * p.isForward * p.zSpeed + new Vector3(0, p.m_TargetY, 0)) * dt);
    }

    // Not scaled by frame time and kept from the last drag sample: a resting finger keeps her drifting.
    public override void Steer(Player p) => p.m_Cc?.Move(p.transform.right * p.xMove);

    public override void SeedTarget(Player p) => p.TargetX = p.transform.position.X;

    public override float DragGain(Player p) => 1f;
}
