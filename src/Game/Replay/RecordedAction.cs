namespace MakeoverRun.Game.Replay;

/// <summary>Something done to the game other than input (the bot closing an advert), and the frame it came before.</summary>
public readonly record struct RecordedAction(long Frame, string Name)
{
    /// <summary>The bot closed the full-screen advert on screen.</summary>
    public const string CloseAdvert = "closeAdvert";
}
