/*
 * Starts the whole game in a window and measures it in three stages: the wall time until the
 * loading panel goes, the 60 frames right after that, and a steady state reached after five more
 * simulated seconds. The first stage feeds real elapsed time to the host, the later ones a fixed
 * sixtieth of a second. The stages share one host, so their order decides what each figure
 * contains.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Bench;

/// <summary>Frame cost of the game's own start-up scene (loading panel, then the game panel) in a 720×1280 window.</summary>
public sealed class RenderStartScene : IBenchmark
{
    public string Name => "RenderStartScene";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        // The process id keeps runs at the same time out of each other's save folder.
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-start-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        var window = BenchWindow.Open(host);
        GameSetup.Configure(host);
        if (!host.Scenes.IsRegistered(MakeoverRun.Game.Program.StartSceneName)) { report.Add("skipped", "no start scene registered"); return; }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
        // Real frame times, as a player would see the loading panel.
        double last = 0;
        int frames = 0;
        // Inactive panels count too, so one that is not showing is still found. Without a panel
        // the loop below runs no frames and the report says "not found".
        var panel = EngineObject.FindObjectOfType<LoadingPanel>(includeInactive: true);
        while (frames < 2000 && panel is not null && panel.gameObject.activeInHierarchy)
        {
            double now = sw.Elapsed.TotalSeconds;
            // The stopwatch started before LoadScene, so the first delta also contains the time
            // that call took.
            host.RunFrame((float)(now - last));
            last = now;
            frames++;
        }
        report.Add("start scene loaded to game panel", sw.Elapsed.TotalSeconds, $"s ({frames} frames, loading panel {(panel is null ? "not found" : "gone")})");

        var loading = BenchReport.Time(0, 60, () => host.RunFrame(1f / 60f));
        report.Add("next 60 frames median", BenchReport.Median(loading), "ms");
        report.Add("next 60 frames p99", BenchReport.Percentile(loading, 0.99), "ms");
        host.StepSeconds(5);
        var steady = BenchReport.Time(30, 300, () => host.RunFrame(1f / 60f));
        report.Add("steady frames median", BenchReport.Median(steady), "ms");
        report.Add("steady frames p99", BenchReport.Percentile(steady, 0.99), "ms");
        report.Add("managed bytes per frame", BenchReport.AllocatedPerCall(300, () => host.RunFrame(1f / 60f)), "B (target 0)");
        report.Add("meshes a frame", window.LastDrawCalls.ToString());

        host.Dispose();
        // A folder that is still in use is left behind rather than failing a finished benchmark.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
