using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// Building a level and tearing the last one down, on the whole game headless, over the thirty templates and several
/// runs: the load call itself and the frame after it (where the new pieces wake up and the old ones go), in time and
/// managed bytes; then the area opening after a level and the walk out of it into the next level's build.
/// BENCH_RUNS sets the run count.
/// </summary>
public sealed class LevelLoadBench : IBenchmark
{
    private const int AreaFrames = 60;
    private static int _closedByCall;

    public string Name => "LevelLoad";

    public void Run(BenchReport report)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int r) && r > 0 ? r : 3;
        // A host of its own first, so that the JIT is behind the measured hosts.
        // The first host pays for compiling the code as a player's process does; reported apart, as the cold figures.
        var coldArea = new Figures(AreaFrame);
        var coldLeave = new Figures();
        Session(new Figures(), new Figures(), new Figures(), coldArea, new Figures(), coldLeave);
        var template = new Figures();
        var first = new Figures();
        var again = new Figures();
        var area = new Figures(AreaFrame);
        var leave = new Figures();
        var firstLeave = new Figures();
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        for (int run = 0; run < runs; run++) Session(template, first, again, area, leave, firstLeave);
        coldArea.Report(report, "first host: area opening");
        coldLeave.Report(report, "first host: exit into a level not built before");
        report.Add("runs (each a new host: 5 area visits, 24 first loads, 30 again, 10 area visits)", runs.ToString(CultureInfo.InvariantCulture));
        template.Report(report, "template's first build (in the load)");
        first.Report(report, "level load, template's first");
        again.Report(report, "level load, template built before");
        area.Report(report, "area opening");
        firstLeave.Report(report, "exit into a level not built before");
        leave.Report(report, "exit into a level built before");
        report.Add("area visits where standing on the exit did not leave (closed by its call)", _closedByCall.ToString(CultureInfo.InvariantCulture));
        report.Add("collections gen 0 / 1 / 2 over the measured hosts",
            $"{GC.CollectionCount(0) - gc[0]} / {GC.CollectionCount(1) - gc[1]} / {GC.CollectionCount(2) - gc[2]}");
    }

    private static void Session(Figures template, Figures first, Figures again, Figures area, Figures leave, Figures firstLeave)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var bot = new SteeringBot(host);
            if (!bot.WaitFor(() => SteeringBot.Logic() is { mCurretnLevel: not null } && SteeringBot.Root() != null, AutoplayRunner.StartUpLimit))
                throw new InvalidOperationException("no level was loaded at start-up");
            var logic = SteeringBot.Logic()!;
            var data = GameData.Instance!;
            // Five exits into levels never built, as a player meets them after level 1.
            for (int n = 2; n <= 6; n++)
            {
                data.LevelIndex.Value = n;
                var (open, exit) = OpenAndLeave(host);
                area.Add(open);
                firstLeave.Add(exit);
            }
            for (int n = 7; n <= 30; n++)
            {
                // The template's build, timed apart: the load would make it on its first use.
                template.Add(Measure(null, () => Resources.Load<GameObject>(LevelCatalog.ResourcePath(n))));
                data.LevelIndex.Value = n;
                first.Add(Measure(host, logic.LoadLevel));
            }
            for (int n = 1; n <= 30; n++)
            {
                data.LevelIndex.Value = n;
                again.Add(Measure(host, logic.LoadLevel));
            }
            for (int n = 0; n < 10; n++)
            {
                var (open, exit) = OpenAndLeave(host);
                area.Add(open);
                leave.Add(exit);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The camera manager's switch into the area after a finished level, a second there, then the character put on
    // the exit: the walk-in and the next level's build come in the physics of the frame after (the "next frame").
    private static ((long, long, long, long) open, (long, long, long, long) exit) OpenAndLeave(GameHost host)
    {
        var open = Measure(host, () => CMManager.Instance!.ToSLGScene());
        // A second in the area, as the shortest visit: the worst of its frames is reported as the opening's frame.
        long worstTicks = 0, worstBytes = 0;
        for (int i = 0; i < AreaFrames; i++)
        {
            host.RunFrame(1f / 60f);
            worstTicks = Math.Max(worstTicks, host.LastFrameTicks);
            worstBytes = Math.Max(worstBytes, host.LastFrameAllocatedBytes);
        }
        open = (open.Item1, open.Item2, Math.Max(open.Item3, worstTicks), Math.Max(open.Item4, worstBytes));
        var exit = EngineObject.FindObjectOfType<NextLevel>(true);
        var area = SLGManager.Existing!;
        // Stood on the exit: the walk-in (and the next level's build) comes in the physics of the measured frame.
        var leave = Measure(host, () =>
        {
            area.playerCtrl.transform.position = exit!.transform.position;
        });
        if (area.IsInBusinessScene)
        {
            // The exit's own call closes the area then, and its figures stand in for the walk-in's.
            _closedByCall++;
            leave = Measure(host, exit!.SceneNextLevelEvent);
        }
        host.Step(3);
        return (open, leave);
    }

    // The call, then (with a host) the frame after it.
    private static (long callTicks, long callBytes, long frameTicks, long frameBytes) Measure(GameHost? host, Action call)
    {
        long b = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        call();
        long callTicks = Stopwatch.GetTimestamp() - t;
        long callBytes = GC.GetAllocatedBytesForCurrentThread() - b;
        if (host is null) return (callTicks, callBytes, 0, 0);
        host.RunFrame(1f / 60f);
        return (callTicks, callBytes, host.LastFrameTicks, host.LastFrameAllocatedBytes);
    }

    private const string AreaFrame = "worst frame of the second";

    private sealed class Figures(string frameLabel = "next frame")
    {
        private readonly List<double> _callMs = new(), _frameMs = new(), _totalMs = new();
        private readonly List<double> _callBytes = new(), _frameBytes = new();

        public void Add((long callTicks, long callBytes, long frameTicks, long frameBytes) f)
        {
            double ms = 1000.0 / Stopwatch.Frequency;
            _callMs.Add(f.callTicks * ms);
            _frameMs.Add(f.frameTicks * ms);
            _totalMs.Add((f.callTicks + f.frameTicks) * ms);
            _callBytes.Add(f.callBytes);
            _frameBytes.Add(f.frameBytes);
        }

        public void Report(BenchReport report, string what)
        {
            report.Add($"{what}: call ms median (p10–p90, max)", Spread(_callMs, "0.00"));
            report.Add($"{what}: {frameLabel} ms median (p10–p90, max)", Spread(_frameMs, "0.00"));
            report.Add($"{what}: call + frame ms median (p10–p90, max)", Spread(_totalMs, "0.00"));
            report.Add($"{what}: call KB median (p10–p90, max)", Spread(_callBytes.ConvertAll(x => x / 1024), "0.0"));
            report.Add($"{what}: {frameLabel} KB median (p10–p90, max)", Spread(_frameBytes.ConvertAll(x => x / 1024), "0.0"));
        }

        private static string Spread(List<double> v, string f)
        {
            var a = v.ToArray();
            return string.Create(CultureInfo.InvariantCulture,
                $"{BenchReport.Median(a).ToString(f, CultureInfo.InvariantCulture)} ({BenchReport.Percentile(a, 0.1).ToString(f, CultureInfo.InvariantCulture)}–{BenchReport.Percentile(a, 0.9).ToString(f, CultureInfo.InvariantCulture)}, {a.Max().ToString(f, CultureInfo.InvariantCulture)})");
        }
    }
}
