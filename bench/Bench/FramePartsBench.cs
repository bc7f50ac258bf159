using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// What the parts of the game's own frame cost (level 1 behind the game panel, 720×1280): the same frame drawn whole,
/// without the post pass, without the canvases and with text outlines drawn the older way (eight copies), in alternating blocks so that every variant sees the same load on a shared machine. The post pass is there only
/// where the window smooths edges with it (software GL). Run under a virtual screen:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- FrameParts</c>.
/// </summary>
public sealed class FramePartsBench : IBenchmark
{
    private const int Block = 60;
    private const int Blocks = 10;

    public string Name => "FrameParts";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-frame-parts-" + Guid.NewGuid().ToString("N"));
        var window = BenchWindow.Open();
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            host.Backend = window;
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var bot = new SteeringBot(host);
            bool ready = bot.WaitFor(() => SteeringBot.Root() is { } r && r.mGamePanel is { } gp && gp.mPlayBtn is { } pb
                && pb.gameObject.activeInHierarchy && pb.interactable, 60f);
            if (!ready) { report.Add("game panel", "never shown"); return; }
            if (window.AntialiasMode != AntialiasMode.PostPass) { report.Add("skipped", $"edges are smoothed by {window.AntialiasMode} here"); return; }
            for (int i = 0; i < 120; i++) host.RunFrame(1f / 60f);

            var variants = new (string name, bool postPass, bool canvases, bool copies)[]
            {
                ("whole frame", true, true, false),
                ("without the post pass", false, true, false),
                ("without the canvases", true, false, false),
                ("outlines as eight copies", true, true, true),
            };
            var times = new List<double>[variants.Length];
            for (int v = 0; v < variants.Length; v++) times[v] = new List<double>();
            for (int b = 0; b < Blocks; b++)
                for (int v = 0; v < variants.Length; v++)
                {
                    window.SkipPostPass = !variants[v].postPass;
                    window.SkipOverlays = !variants[v].canvases;
                    window.OutlinesByCopies = variants[v].copies;
                    times[v].AddRange(BenchReport.Time(5, Block, () => host.RunFrame(1f / 60f)));
                }
            window.SkipPostPass = false;
            window.SkipOverlays = false;
            window.OutlinesByCopies = false;
            report.Add("renderer", $"{window.Renderer} ({window.AntialiasMode}, {window.LastDrawCalls} mesh draws)");
            double whole = BenchReport.Median(times[0].ToArray());
            for (int v = 0; v < variants.Length; v++)
            {
                var t = times[v].ToArray();
                double m = BenchReport.Median(t);
                report.Add(variants[v].name, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"median {m:0.00} ms ({m - whole:+0.00;-0.00;0.00} against the whole frame), p99 {BenchReport.Percentile(t, 0.99):0.00} ms"));
            }
        }
        finally
        {
            window.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
