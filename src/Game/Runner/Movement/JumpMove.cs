namespace MakeoverRun.Game.Runner.Movement;

/// <summary>In the air after a jump pad or a trampoline: steered to a world x until she lands falling.</summary>
internal sealed class JumpMove : MoveState
{
    public JumpMove() : base(PlayerMode.Jump) { }

    public override void Exit(Player p) => p.ChangeAnim(PlayerAnimationType.Walk);

    public override void Steer(Player p) => LinearMove.SteerToWorldX(p);

    // Still rising from the ground in the frame of the launch: only a fall onto the ground is a landing.
    public override bool Update(Player p, float dt) => !(p.m_Cc is { isGrounded: true } && p.m_TargetY < 0f);
}
