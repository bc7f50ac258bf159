using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;

namespace MakeoverRun.Bench;

/// <summary>Frame cost of the game's own start-up scene (loading panel, then the game panel) in a 720×1280 window.</summary>
public sealed class RenderStartScene : IBenchmark
{
    public string Name => "RenderStartScene";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var data = Path.Combine(Path.GetTempPath(), "mr-bench-start-" + Environment.ProcessId);
        var host = new GameHost(new GameHostOptions { DataDirectory = data });
        var window = RaylibBackend.Open(new RaylibWindowOptions { Width = 720, Height = 1280, Audio = false, VSync = false, QuietRaylibLog = true });
        host.Backend = window;
        GameSetup.Configure(host);
        if (!host.Scenes.IsRegistered(MakeoverRun.Game.Program.StartSceneName)) { report.Add("skipped", "no start scene registered"); return; }
        host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);

        var loading = BenchReport.Time(0, 60, () => host.RunFrame(1f / 60f));
        report.Add("first 60 frames (loading) median", BenchReport.Median(loading), "ms");
        report.Add("first 60 frames (loading) p99", BenchReport.Percentile(loading, 0.99), "ms");
        host.StepSeconds(5);
        var steady = BenchReport.Time(30, 300, () => host.RunFrame(1f / 60f));
        report.Add("steady frames median", BenchReport.Median(steady), "ms");
        report.Add("steady frames p99", BenchReport.Percentile(steady, 0.99), "ms");
        report.Add("managed bytes per frame", BenchReport.AllocatedPerCall(300, () => host.RunFrame(1f / 60f)), "B (target 0)");
        report.Add("meshes a frame", window.LastDrawCalls.ToString());

        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
