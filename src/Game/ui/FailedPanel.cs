namespace MakeoverRun.Game;

/// <summary>The level-failed panel. Shell until the retry screen is built on it.</summary>
public class FailedPanel : WindowRoot
{
}
