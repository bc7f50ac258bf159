using System.Globalization;
using System.Text;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// <c>--headless --autoplay N</c>: the steering bot plays N levels of the real game without a window, taking the base
/// reward after a win and retrying a lost level (at most three tries), then prints a JSON summary.
/// </summary>
public static class RunnerAutoplay
{
    public const int MaxTries = 3;
    private const float Frame = 1f / 60f;

    private static ManualWallClock? _clock;

    private static void Step(GameHost host)
    {
        host.RunFrame(Frame);
        _clock?.AdvanceSeconds(Frame);
    }

    private static void Steps(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) Step(host);
    }

    private static bool Until(GameHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(host);
        }
        return condition();
    }

    public static int Run(GameHost host, int levels, int? startLevel, TextWriter output)
    {
        if (levels < 1)
        {
            output.WriteLine("{\"error\":\"--autoplay needs at least one level\"}");
            return 2;
        }
        // Delayed steps run on the wall clock; it follows the simulated frames so a run is not held to real time.
        _clock = new ManualWallClock(host.WallClock.UtcNow);
        host.WallClock = _clock;
        if (!Until(host, () => GameLogic.Existing?.mPlayer != null, 60 * 60))
        {
            output.WriteLine("{\"error\":\"the game scene did not come up\"}");
            return 1;
        }
        var logic = GameLogic.Existing!;
        var data = GameData.Instance!;
        if (startLevel is int k && k >= 1 && k != data.LevelIndex.Value)
        {
            data.LevelIndex.Value = k;
            logic.LoadLevel();
            Steps(host, 2);
        }

        var json = new StringBuilder("{\"levels\":[");
        int won = 0;
        for (int i = 0; i < levels; i++)
        {
            int level = data.LevelIndex.Value;
            int template = logic.TemplateFor(level);
            int tries = 0;
            bool win = false;
            double seconds = 0;
            while (!win && tries < MaxTries)
            {
                tries++;
                (win, seconds) = PlayOnce(host, logic);
                if (!win)
                {
                    logic.LoadLevel();
                    Steps(host, 2);
                }
            }
            var looks = AvatarSys.Instance is { } a ? a.bodyBSValue : 0f;
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"level\":{level},\"template\":{template},\"result\":\"{(win ? "won" : "lost")}\",\"tries\":{tries},\"seconds\":{seconds:0.0},\"bodySize\":{looks:0.#}}}");
            if (!win) break;
            won++;
            if (!Advance(host, logic)) break;
        }
        json.Append(CultureInfo.InvariantCulture, $"],\"won\":{won},\"coins\":{data.CoinCount.Value},\"levelIndex\":{data.LevelIndex.Value}}}");
        output.WriteLine(json.ToString());
        host.Settings.Flush();
        return 0;
    }

    private static (bool won, double seconds) PlayOnce(GameHost host, GameLogic logic)
    {
        var level = logic.mCurretnLevel;
        var girl = logic.mPlayer;
        if (level == null || girl == null) return (false, 0);
        var bot = new RunnerBot(level.gameObject);
        bool failed = false;
        var failedPanel = GameRoot.Instance?.mFailedPanel;
        logic.StartLevel();
        double t0 = host.Time.timeAsDouble;
        for (int f = 0; f < 60 * 180 && logic.isPlaying; f++)
        {
            if (logic.mPlayer != null) bot.Steer(logic.mPlayer);
            Step(host);
        }
        double seconds = host.Time.timeAsDouble - t0;
        if (failedPanel is not null && failedPanel.gameObject.activeSelf)
        {
            failed = true;
            failedPanel.HideWnd();
        }
        return (!failed && !logic.isPlaying, seconds);
    }

    // After a win: wait for the complete panel, take the base reward, and leave the area for the next level.
    private static bool Advance(GameHost host, GameLogic logic)
    {
        var panel = GameRoot.Instance?.mCompletePanel;
        if (panel is null) { Debug.LogError("Autoplay: no complete panel"); return false; }
        if (!Until(host, () => panel.gameObject.activeSelf, 60 * 30)) { Debug.LogError("Autoplay: the complete panel did not open"); return false; }
        panel.OnClickNormalBtn();
        Steps(host, 10);
        // Leave the area through its exit; if the area is not open, load the next level directly.
        EngineObject.FindObjectOfType<NextLevel>()?.SceneNextLevelEvent();
        if (!logic.isPlaying) logic.LoadLevel();
        bool next = Until(host, () => logic.isPlaying && logic.mPlayer != null, 60 * 10);
        if (!next) Debug.LogError("Autoplay: the next level did not load");
        return next;
    }
}
