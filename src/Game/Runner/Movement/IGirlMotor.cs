using System.Numerics;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>What the girl's movement needs from her character controller.</summary>
public interface IGirlMotor
{
    /// <summary>Moves by <paramref name="delta"/> with collisions.</summary>
    void Move(Vector3 delta);

    /// <summary>She stood on ground after the last move.</summary>
    bool isGrounded { get; }
}
