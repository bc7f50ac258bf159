namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// The girl's movement modes, highest precedence first: when several are on at once, the first one here decides
/// how she steers, and hands what it leaves alone (her forward motion, her drag gain) to the next one on.
/// </summary>
public enum PlayerMode { Slide, Bridge, Linear, Jump, Walking }
