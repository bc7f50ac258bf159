namespace MakeoverRun.Game;

/// <summary>The level-complete panel (reward and multiplier). Shell until the reward screen is built on it.</summary>
public class CompletePanel : WindowRoot
{
}
