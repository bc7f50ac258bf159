namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// The girl's movement modes as a state machine. Modes may overlap (a jump inside a wall, a wall on the bridge): the
/// set of modes she is in is kept here, and the one of highest precedence is her <see cref="Current"/> state. Every
/// change of mode goes through <see cref="Enter"/> and <see cref="Leave"/>, started by the volumes of
/// <see cref="ChangeFor"/>, her slide exit, or a mode's own update (landing).
/// </summary>
public struct GirlMovement
{
    // One bit per mode; walking is what is left when none is set.
    private int _modes;

    /// <summary>The mode that steers her now.</summary>
    public readonly PlayerMode Current => Beneath(null);

    /// <summary>True while she is in <paramref name="mode"/> (walking counts only when no other mode is on).</summary>
    public readonly bool IsIn(PlayerMode mode) => mode == PlayerMode.Walking ? _modes == 0 : (_modes & Bit(mode)) != 0;

    /// <summary>
    /// The mode or volume change for a tagged volume entered (or left), or null for volumes that change no mode.
    /// These are all the ways into and out of a mode apart from <see cref="Player.OnSlideExit"/> and landing.
    /// </summary>
    public static (PlayerMode Mode, bool Enters)? ChangeFor(string tag, bool entering) => (tag, entering) switch
    {
        (TagDefine.WallH, true) => (PlayerMode.Linear, true),
        (TagDefine.WallH, false) => (PlayerMode.Linear, false),
        (TagDefine.BridgeStart, true) => (PlayerMode.Bridge, true),
        (TagDefine.BridgeEnd, true) => (PlayerMode.Bridge, false),
        (TagDefine.SlideStart, true) => (PlayerMode.Slide, true),
        (TagDefine.Jump, true) => (PlayerMode.Jump, true),
        (TagDefine.Trampoline, true) => (PlayerMode.Jump, true),
        _ => null,
    };

    /// <summary>Runs the mode's entry and puts her in it (again, if she was in it already).</summary>
    public void Enter(Player p, PlayerMode mode)
    {
        MoveState.Of(mode).Enter(p);
        Place(mode, true);
    }

    /// <summary>Runs the mode's exit and takes her out of it; the exit runs even if she was not in it.</summary>
    public void Leave(Player p, PlayerMode mode)
    {
        MoveState.Of(mode).Exit(p);
        Place(mode, false);
    }

    /// <summary>Puts her in or out of a mode without its entry or exit (a template or a test that starts her there).</summary>
    public void Place(PlayerMode mode, bool on)
    {
        if (mode == PlayerMode.Walking) return;
        if (on) _modes |= Bit(mode);
        else _modes &= ~Bit(mode);
    }

    /// <summary>The next mode she is in below <paramref name="above"/> in precedence (all of them when null).</summary>
    public readonly PlayerMode Beneath(PlayerMode? above)
    {
        // The enumeration is in precedence order.
        for (var m = above is { } a ? a + 1 : PlayerMode.Slide; m < PlayerMode.Walking; m++)
            if ((_modes & Bit(m)) != 0) return m;
        return PlayerMode.Walking;
    }

    /// <summary>One frame: forward motion and steering from the current state while she walks, then each mode's own work.</summary>
    public void Step(Player p, float dt, bool steering)
    {
        var top = MoveState.Of(Current);
        if (p.isMove)
        {
            top.Advance(p, dt);
            if (steering) top.Steer(p);
        }
        // Highest first: the slide's ride comes before the landing check.
        for (var m = PlayerMode.Slide; m < PlayerMode.Walking; m++)
            if (IsIn(m) && !MoveState.Of(m).Update(p, dt)) Leave(p, m);
    }

    /// <summary>Starts steering from where she is: a new touch, or a key pressed.</summary>
    public readonly void SeedTarget(Player p) => MoveState.Of(Current).SeedTarget(p);

    /// <summary>Lateral target units per unit of drag in the current state.</summary>
    public readonly float DragGain(Player p) => MoveState.Of(Current).DragGain(p);

    private static int Bit(PlayerMode mode) => 1 << (int)mode;
}
