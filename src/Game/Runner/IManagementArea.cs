namespace MakeoverRun.Game.Runner;

/// <summary>The management area's part of entering it from a finished level; the area registers itself with <see cref="CMManager"/>.</summary>
public interface IManagementArea
{
    /// <summary>Marks the game as in the management area and lets the character move.</summary>
    void EnterBusinessScene();

    /// <summary>Puts the character at the entry, points the arrow, places the girls and refreshes the rewards.</summary>
    void PrepareArrival();
}
