using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>Through a wall: her transform is moved directly, with no gravity and no collision, and steered to a world x.</summary>
internal sealed class LinearMove : MoveState
{
    public LinearMove() : base(PlayerMode.Linear) { }

    public override void Advance(Player p, float dt) =>
        p.transform.Translate(p.transform.forward * p.isForward * p.zSpeed * dt, worldSpace: true);

    public override void Steer(Player p) => SteerToWorldX(p);

    /// <summary>Linear and jump steering: the target is a world x within the lateral bounds.</summary>
    public static void SteerToWorldX(Player p)
    {
        p.TargetX = Mathf.Clamp(p.TargetX, p.LeftBound, p.RightBound);
        var pos = p.transform.position;
        p.transform.position = new System.Numerics.Vector3(p.TargetX, pos.Y, pos.Z);
    }
}
