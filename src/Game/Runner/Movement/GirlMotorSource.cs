namespace MakeoverRun.Game.Runner.Movement;

/// <summary>Makes the motor of each girl a host creates, in place of her character controller (tests register a fake one).</summary>
public sealed record GirlMotorSource(Func<Player, IGirlMotor?> Make);
