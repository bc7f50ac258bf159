using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The bot's visit to the management area between two levels. Until the area can be walked headless the visit
/// only notes that it was skipped; the next level is then loaded directly.
/// </summary>
public sealed class ManagementWalk
{
    private readonly GameHost _host;
    private readonly SteeringBot _bot;
    private bool _skipNoted;

    public ManagementWalk(GameHost host, SteeringBot bot)
    {
        _host = host;
        _bot = bot;
    }

    /// <summary>True when the last visit ended by walking into the exit (which loads the next level itself).</summary>
    public bool LeftByExit { get; private set; }

    /// <summary>Plays one visit; returns the coins spent on spots.</summary>
    public int Play()
    {
        LeftByExit = false;
        if (!_skipNoted)
        {
            _skipNoted = true;
            Debug.Log("Autoplay: the management area is not walked by the bot yet; it goes straight to the next level");
        }
        _bot.WaitFor(() => true, 0f);
        return 0;
    }
}
