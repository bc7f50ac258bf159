using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>On the narrow bridge: a drag leans her (roll = -target) instead of moving her sideways.</summary>
internal sealed class BridgeMove : MoveState
{
    public BridgeMove() : base(PlayerMode.Bridge) { }

    public override void Enter(Player p) => p.ChangeAnim(PlayerAnimationType.Bridge);

    public override void Exit(Player p)
    {
        p.TargetX = p.transform.position.X;
        p.ChangeAnim(PlayerAnimationType.Walk);
        var e = p.transform.localEulerAngles;
        p.transform.localEulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    public override void Steer(Player p)
    {
        p.TargetX = Mathf.Clamp(p.TargetX, -Player.BridgeRollLimit, Player.BridgeRollLimit);
        var e = p.transform.localEulerAngles;
        p.transform.localEulerAngles = new Vector3(e.X, e.Y, -p.TargetX);
    }

    public override void SeedTarget(Player p)
    {
        // The roll is written as -TargetX; read it back in -180 … 180.
        float z = p.transform.localEulerAngles.Z;
        if (z > 180f) z -= 360f;
        p.TargetX = -z;
    }

    public override float DragGain(Player p) => Player.BridgeDragGain;
}
