namespace MakeoverRun.Game;

/// <summary>The management area's panel (joystick). Shell until the area's controls are built on it.</summary>
public class SLGPanel : WindowRoot
{
}
