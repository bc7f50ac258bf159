namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// One of the girl's movement modes. The states hold nothing themselves: the mode set lives on the girl, so a copy
/// of her carries its own. What a mode does not change about her motion it leaves to the mode beneath it.
/// </summary>
internal abstract class MoveState
{
    private static readonly MoveState[] All =
    {
        new SlideMove(), new BridgeMove(), new LinearMove(), new JumpMove(), new WalkingMove(),
    };

    protected MoveState(PlayerMode mode) { Mode = mode; }

    public PlayerMode Mode { get; }

    public static MoveState Of(PlayerMode mode) => All[(int)mode];

    /// <summary>Runs each time the mode's volume is met, even when she is in the mode already.</summary>
    public virtual void Enter(Player p) { }

    /// <summary>Runs each time the mode is ended, even when she was not in it (a bridge end without its start).</summary>
    public virtual void Exit(Player p) { }

    /// <summary>Forward motion for one frame, while she walks.</summary>
    public virtual void Advance(Player p, float dt) => Below(p).Advance(p, dt);

    /// <summary>Applies the steering target, while a drag or a key steers.</summary>
    public virtual void Steer(Player p) => Below(p).Steer(p);

    /// <summary>Takes the steering target from where she is now, when a drag or a key starts.</summary>
    public virtual void SeedTarget(Player p) => Below(p).SeedTarget(p);

    /// <summary>Lateral target units per unit of drag.</summary>
    public virtual float DragGain(Player p) => Below(p).DragGain(p);

    /// <summary>The mode's own work each frame, after her forward motion and steering; false once the mode is over.</summary>
    public virtual bool Update(Player p, float dt) => true;

    protected MoveState Below(Player p) => Of(p.Movement.Beneath(Mode));
}
