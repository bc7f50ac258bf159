using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>
/// Frame times while the girl runs level 1 in the real game (start scene, game scene, panels, cameras) in a 720×1280
/// window. Run under a virtual screen tall enough:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- RunnerWindow</c>.
/// </summary>
public sealed class RunnerWindowBench : IBenchmark
{
    public string Name => "RunnerWindow";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-runner-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        var window = BenchWindow.Open(host);
        GameSetup.Configure(host);
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
        bool loaded = host.RunUntil(() => GameLogic.Existing?.mPlayer != null, 2000);
        if (!loaded) { report.Add("skipped", "the level did not load"); return; }
        host.Step(30);

        var logic = GameLogic.Existing!;
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        logic.StartLevel();
        var times = new List<double>();
        while (logic.isPlaying && times.Count < 60 * 60)
        {
            bot.Steer(logic.mPlayer!);
            times.AddRange(BenchReport.Time(0, 1, () => host.RunFrame(1f / 60f)));
        }
        var t = times.ToArray();
        report.Add("frames of the run", $"{t.Length} ({(logic.isPlaying ? "still running" : "level ended")})");
        report.Add("frame median", BenchReport.Median(t), "ms");
        report.Add("frame p99", BenchReport.Percentile(t, 0.99), "ms");
        report.Add("frame max", t.Max(), "ms");
        report.Add("meshes drawn (last frame)", window.LastDrawCalls.ToString());

        host.Backend = null;
        host.Dispose();
        window.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
