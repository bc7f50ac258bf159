using System.Globalization;
using System.Text;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Bot;

/// <summary>
/// <c>--headless --autoplay N [--level K]</c>: the bot plays N levels in a row on the real game and prints one JSON
/// line per level. Exit code 0 only when every level was won.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Game seconds the start-up (loading panel, game scene) may take.</summary>
    public const float StartUpLimit = 60f;

    public static int Run(GameHost host, int levels, int? startLevel, TextWriter output) =>
        Run(host, levels, startLevel, output, Console.Error);

    /// <param name="summary">Gets one closing line: levels won, wall and game time, peak memory.</param>
    public static int Run(GameHost host, int levels, int? startLevel, TextWriter output, TextWriter summary)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double gameStart = host.Time.timeAsDouble;
        var runs = Play(host, levels, startLevel, output);
        if (runs is null) return 1;
        double game = host.Time.timeAsDouble - gameStart, seconds = wall.Elapsed.TotalSeconds;
        int won = runs.FindAll(r => r.Won).Count;
        output.WriteLine(Summary(runs, won));
        using (var me = System.Diagnostics.Process.GetCurrentProcess())
            summary.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Autoplay: {won} of {runs.Count} levels won; {seconds:0.00} s wall, {game:0.0} s of game time ({game / Math.Max(seconds, 1e-6):0} x); peak memory {me.PeakWorkingSet64 / 1048576.0:0} MiB"));
        string? folder = HeadlessHooks.BalanceFolder;
        if (folder is not null)
        {
            try { BalanceReport.Write(folder, runs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The balance report could not be written to '{folder}': {e.Message}");
                return 1;
            }
        }
        return runs.Count == levels && runs.TrueForAll(r => r.Won) ? 0 : 1;
    }

    /// <summary>The closing JSON line: levels won, where the stored progress stands, coins earned and spent, each level's result.</summary>
    public static string Summary(IReadOnlyList<LevelRun> runs, int won) =>
        Summary(runs, won, GameData.Instance is { } data ? (data.LevelIndex.Value, data.CoinCount.Value) : null);

    /// <param name="progress">Where the stored progress stands at the end (level index, coins), or null to leave it out.</param>
    public static string Summary(IReadOnlyList<LevelRun> runs, int won, (int LevelIndex, int Coins)? progress)
    {
        var c = CultureInfo.InvariantCulture;
        int earned = 0, paid = 0;
        foreach (var r in runs) { earned += r.CoinsEarned; paid += r.CoinsPaid; }
        var sb = new StringBuilder("{\"won\":").Append(won.ToString(c));
        sb.Append(",\"played\":").Append(runs.Count.ToString(c));
        if (progress is var (levelIndex, coins))
            sb.Append(",\"levelIndex\":").Append(levelIndex.ToString(c)).Append(",\"coinCount\":").Append(coins.ToString(c));
        sb.Append(",\"coins\":").Append(earned.ToString(c)).Append(",\"coinsPaid\":").Append(paid.ToString(c)).Append(",\"levels\":[");
        for (int i = 0; i < runs.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"level\":").Append(runs[i].Level.ToString(c)).Append(",\"template\":").Append(runs[i].Template.ToString(c))
              .Append(",\"result\":\"").Append(runs[i].Outcome).Append("\"}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Plays the levels and returns what each came to; null when the game never got to a level.</summary>
    /// <param name="visitSeconds">Game seconds the spots of each management visit may take.</param>
    /// <param name="afterLevel">Called with the count of levels played so far once each level (and the area after it) is over.</param>
    /// <param name="visitAfterLast">Also visit the management area after the last level when it was won.</param>
    public static List<LevelRun>? Play(GameHost host, int levels, int? startLevel, TextWriter output, float visitSeconds = ManagementWalk.VisitLimit,
        Action<int, LevelRun>? afterLevel = null, bool visitAfterLast = false)
    {
        var bot = new SteeringBot(host);
        bool ready = bot.WaitFor(() => SteeringBot.Logic() is { } l && l && (l.NoPlayableLevel || l.mCurretnLevel != null && SteeringBot.Root() != null), StartUpLimit);
        if (SteeringBot.Logic() is { NoPlayableLevel: true })
        {
            Debug.LogError("Autoplay: no level can be played, every level file was rejected");
            return null;
        }
        if (!ready)
        {
            Debug.LogError($"Autoplay: no level was loaded within {StartUpLimit} s of start-up");
            return null;
        }
        var logic = SteeringBot.Logic()!;
        var data = GameData.Instance!;
        if (startLevel is int k && k != data.LevelIndex.Value)
        {
            data.LevelIndex.Value = k;
            logic.LoadLevel();
        }

        var runs = new List<LevelRun>(levels);
        var between = new ManagementWalk(host, bot, visitSeconds);
        for (int i = 0; i < levels && !host.QuitRequested; i++)
        {
            var run = bot.PlayLoadedLevel();
            if (run is null)
            {
                Debug.LogError($"Autoplay: level {data.LevelIndex.Value} never became ready to play ({SteeringBot.WhyNotReady()}; {GameState()})");
                break;
            }
            if (run.Outcome == "stuck")
                Debug.LogError(string.Create(CultureInfo.InvariantCulture,
                    $"Autoplay: level {run.Level} (template {run.Template}) did not end within {run.Seconds:0} s: she stopped at z {run.EndZ:0.0} of {run.FinishZ:0.0}, x {run.EndX:0.0}; {GameState()}"));
            int coinsBefore = data.CoinCount.Value;
            if (run.Won) FinishWon(bot, run, data, coinsBefore);
            else if (run.Outcome == "failed")
            {
                // Retry as a player would, and let it (and any advert before it) finish before the bot moves on.
                var failed = SteeringBot.Root()!.mFailedPanel!;
                bot.WaitFor(() => failed.gameObject.activeSelf, 5f);
                bot.Tap(failed.mRetryBtn);
                bot.WaitFor(() => !failed.gameObject.activeSelf && logic.isPlaying && logic.mPlayer != null, 30f);
            }

            bool last = i == levels - 1;
            if (run.Won && (!last || visitAfterLast))
            {
                run.CoinsPaid = between.Play();
                if (between.LastVisit.Length > 0) Debug.Log($"Autoplay: management area after level {run.Level}: {between.LastVisit}");
            }
            output.WriteLine(run.ToJson());
            output.Flush();
            runs.Add(run);
            afterLevel?.Invoke(runs.Count, run);
            if (last) break;
            // A lost level is not played again: the run goes on with the next one.
            if (!run.Won)
            {
                data.LevelIndex.Value = run.Level + 1;
                logic.LoadLevel();
            }
            else if (!between.LeftByExit && !between.CloseArea()) logic.LoadLevel();
        }
        return runs;
    }

    // What else could hold a level up: the management area still open, an advert, a stopped clock.
    private static string GameState()
    {
        var area = SLGManager.Existing;
        var net = SDKFacade.Instance?.m_MaxSDKSvc?.Network as DemoAdNetwork;
        return $"management area {(area is not null && area && area.IsInBusinessScene ? "still open" : "closed")}, advert on screen: {(net?.Current is not null ? "yes" : "no")}, time scale {Time.timeScale.ToString(CultureInfo.InvariantCulture)}";
    }

    // The complete panel opens a few seconds after the finish (an interstitial may come first); the normal button pays.
    private static void FinishWon(SteeringBot bot, LevelRun run, GameData data, int coinsBefore)
    {
        var panel = SteeringBot.Root()!.mCompletePanel!;
        if (!bot.WaitFor(() => panel.gameObject.activeSelf && panel.mNormalBtn is not null && panel.mNormalBtn.gameObject.activeInHierarchy, 30f))
        {
            var net = SDKFacade.Instance?.m_MaxSDKSvc?.Network as DemoAdNetwork;
            Debug.LogError($"Autoplay: the complete panel of level {run.Level} did not open (advert on screen: {net?.Current is not null}, time scale {Time.timeScale})");
            return;
        }
        int level = data.LevelIndex.Value;
        bot.WaitFor(() =>
        {
            if (data.LevelIndex.Value != level) return true;
            bot.Tap(panel.mNormalBtn);
            return data.LevelIndex.Value != level;
        }, 10f);
        run.CoinsEarned = data.CoinCount.Value - coinsBefore;
    }
}
