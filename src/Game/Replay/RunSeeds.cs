namespace MakeoverRun.Game.Replay;

/// <summary>
/// Seeds a recorded run was played with, kept on the host so the demo ad network draws the same fills and failures
/// when the run is played back.
/// </summary>
public sealed class RunSeeds
{
    /// <summary>
    /// The ad network's seed without a window when nothing else gives one: the bot's runs and the tests must print
    /// the same lines every time.
    /// </summary>
    public const int HeadlessAdNetwork = 20250601;

    public int AdNetwork { get; init; }

    /// <summary>The seed of a level played on a host of its own: the same for that level every time, another for each level.</summary>
    public static int ForLevel(int seed, int level)
    {
        int mixed = unchecked((seed * 1_000_003) ^ (level * 7_919));
        return mixed == 0 ? 1 : mixed;
    }

    /// <summary>The run was recorded without a window, where adverts end by themselves; a replay in the window keeps that.</summary>
    public bool AdvertsEndThemselves { get; init; }
}
