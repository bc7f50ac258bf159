/*
 * Passes calls straight to the character controller; Move takes a displacement, not a speed, so
 * WalkingMove.Advance multiplies by dt first.
 */
using System.Numerics;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>The girl's motor over her character controller.</summary>
public sealed class CharacterMotor : IGirlMotor
{
    private readonly CharacterController _cc;

    public CharacterMotor(CharacterController cc) { _cc = cc; }

    public bool isGrounded => _cc.isGrounded;

    public void Move(Vector3 delta) => _cc.Move(delta);
}
