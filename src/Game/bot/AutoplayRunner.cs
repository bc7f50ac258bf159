using System.Runtime.CompilerServices;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// <c>--headless --autoplay N [--level K]</c>: the bot plays N levels in a row on the real game and prints one JSON
/// line per level. Exit code 0 only when every level was won.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Game seconds the start-up (loading panel, game scene) may take.</summary>
    public const float StartUpLimit = 60f;

    [ModuleInitializer]
    internal static void Hook() => HeadlessHooks.Autoplay ??= Run;

    public static int Run(GameHost host, int levels, int? startLevel, TextWriter output)
    {
        var runs = Play(host, levels, startLevel, output);
        if (runs is null) return 1;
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

    /// <summary>Plays the levels and returns what each came to; null when the game never got to a level.</summary>
    public static List<LevelRun>? Play(GameHost host, int levels, int? startLevel, TextWriter output)
    {
        var bot = new SteeringBot(host);
        if (!bot.WaitFor(() => GameLogic.Instance is { } l && l && l.mCurretnLevel != null && GameRoot.Instance != null, StartUpLimit))
        {
            Debug.LogError($"Autoplay: no level was loaded within {StartUpLimit} s of start-up");
            return null;
        }
        var logic = GameLogic.Instance!;
        var data = GameData.Instance!;
        if (startLevel is int k && k != data.LevelIndex.Value)
        {
            data.LevelIndex.Value = k;
            logic.LoadLevel();
        }

        var runs = new List<LevelRun>(levels);
        var between = new ManagementWalk(host, bot);
        for (int i = 0; i < levels && !host.QuitRequested; i++)
        {
            var run = bot.PlayLoadedLevel();
            if (run is null)
            {
                Debug.LogError($"Autoplay: level {data.LevelIndex.Value} never became ready to play");
                break;
            }
            int coinsBefore = data.CoinCount.Value;
            if (run.Won) FinishWon(bot, run, data, coinsBefore);
            else if (run.Outcome == "failed") bot.Tap(GameRoot.Instance!.mFailedPanel!.mRetryBtn);

            bool last = i == levels - 1;
            if (run.Won && !last) run.CoinsPaid = between.Play();
            output.WriteLine(run.ToJson());
            output.Flush();
            runs.Add(run);
            if (last) break;
            // A lost level is not played again: the run goes on with the next one.
            if (!run.Won)
            {
                data.LevelIndex.Value = run.Level + 1;
                logic.LoadLevel();
            }
            else if (!between.LeftByExit) logic.LoadLevel();
        }
        return runs;
    }

    // The complete panel opens a few seconds after the finish (an interstitial may come first); the normal button pays.
    private static void FinishWon(SteeringBot bot, LevelRun run, GameData data, int coinsBefore)
    {
        var panel = GameRoot.Instance!.mCompletePanel!;
        if (!bot.WaitFor(() => panel.gameObject.activeSelf && panel.mNormalBtn is not null && panel.mNormalBtn.gameObject.activeInHierarchy, 30f))
        {
            Debug.LogError($"Autoplay: the complete panel of level {run.Level} did not open");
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
