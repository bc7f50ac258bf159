/*
 * Plays one level of the real game with a bot and saves five pictures: after five seconds, after
 * nine, shortly after the run ends, with the complete panel and with the failed panel. The
 * stretches follow each other in one host, so each picture depends on where the last one left the
 * game. The failed panel is opened directly over the finished level, not reached by losing. Shot
 * saves each picture and reports its draw figures.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>
/// Pictures of a run in the real game: mid-level (twice), the complete panel, the failed panel (RUNNER_SHOTS names the
/// folder; RUNNER_SHOTS_MERGE=0 draws still meshes one by one, to compare with the merged pictures).
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- RunnerShots</c>.
/// </summary>
public sealed class RunnerShots : IBenchmark
{
    public string Name => "RunnerShots";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        string dir = Environment.GetEnvironmentVariable("RUNNER_SHOTS") ?? Path.Combine(Path.GetTempPath(), "runner-shots");
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-shots-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        var window = BenchWindow.Open(host);
        // An unset variable leaves merging on, since null differs from "0" as well.
        window.MergeStaticMeshes = Environment.GetEnvironmentVariable("RUNNER_SHOTS_MERGE") != "0";
        GameSetup.Configure(host);
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
        // The bot below needs the loaded level's object, so nothing goes on until the player
        // exists, for at most 2000 frames.
        if (!host.RunUntil(() => GameLogic.Existing?.mPlayer != null, 2000)) { report.Add("skipped", "the level did not load"); return; }
        var logic = GameLogic.Existing!;
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        GameRoot.Instance!.mGamePanel!.OnClickPlayBtn();
        // 300 frames are five simulated seconds; the next loop's 240 bring the run to nine.
        for (int i = 0; i < 60 * 5; i++) { bot.Steer(logic.mPlayer!); host.RunFrame(1f / 60f); }
        Shot(host, window, Path.Combine(dir, "run.png"), report);
        for (int i = 0; i < 60 * 4; i++) { bot.Steer(logic.mPlayer!); host.RunFrame(1f / 60f); }
        Shot(host, window, Path.Combine(dir, "run2.png"), report);
        while (logic.isPlaying) { bot.Steer(logic.mPlayer!); host.RunFrame(1f / 60f); }
        host.Step(20);
        Shot(host, window, Path.Combine(dir, "finish.png"), report);
        host.RunUntil(() => GameRoot.Instance!.mCompletePanel!.gameObject.activeSelf, 60 * 10);
        host.Step(40);
        Shot(host, window, Path.Combine(dir, "complete.png"), report);
        // Hidden first, so that it is not in the picture of the failed panel.
        GameRoot.Instance!.mCompletePanel!.HideWnd();
        GameRoot.Instance.mFailedPanel!.ShowWnd();
        host.Step(20);
        Shot(host, window, Path.Combine(dir, "failed.png"), report);
        // The window is detached before the host goes and is closed last, so the host does not
        // shut down with it attached.
        host.Backend = null;
        host.Dispose();
        window.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Shot(GameHost host, RaylibBackend window, string path, BenchReport report)
    {
        // The request must precede the frame, which draws the picture. The counts are read after
        // it, so they describe that same frame.
        window.RequestScreenshot(path);
        host.RunFrame(1f / 60f);
        report.Add(Path.GetFileNameWithoutExtension(path), $"{path} ({window.LastDrawCalls} draws, {window.LastMergedRenderers} renderers merged)");
    }
}
