namespace MakeoverRun.Game.Bot;

/// <summary>What the bot goes for in a level; the styles take turns so the collected girls differ.</summary>
public enum PlanStyle
{
    /// <summary>Burgers and up-arrows; shape gates; around walls and treadmills.</summary>
    Grow,
    /// <summary>Outfit gates first; the snacks it meets on the way.</summary>
    Dress,
    /// <summary>Cucumbers, down-arrows and treadmills; colour and hair gates.</summary>
    Slim,
}
