using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// Carried by the slide's path follower, with her walk stopped; a drag rides her across the slide's shallow V.
/// </summary>
internal sealed class SlideMove : MoveState
{
    public SlideMove() : base(PlayerMode.Slide) { }

    public override void Enter(Player p)
    {
        p.isMove = false;
        RunnerServices.Current.ChangeMainToSlideCam(true);
        p.ChangeAnim(PlayerAnimationType.Slide);
    }

    public override void Exit(Player p)
    {
        var pos = p.transform.position;
        p.transform.position = new Vector3(pos.X, pos.Y + Player.SlideExitLift, pos.Z);
        p.ChangeAnim(PlayerAnimationType.Walk);
        RunnerServices.Current.ChangeMainToSlideCam(false);
        p.transform.rotation = Quaternion.Identity;
        p.isMove = true;
    }

    public override void SeedTarget(Player p) => p.TargetX = p.transform.localPosition.X;

    // The ride runs whether or not she walks: the follower carries her, the target places her across it.
    public override bool Update(Player p, float dt)
    {
        p.TargetX = Mathf.Clamp(p.TargetX, -Player.SlideHalfWidth, Player.SlideHalfWidth);
        var lp = p.transform.localPosition;
        p.transform.localPosition = new Vector3(p.TargetX, MathF.Abs(p.TargetX) / 10f + Player.SlideCentreDepth, lp.Z);
        var e = p.transform.localEulerAngles;
        p.transform.localEulerAngles = new Vector3(e.X, e.Y, p.TargetX * Player.SlideRollPerUnit);
        return true;
    }
}
