using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// The whole game headless, as <c>--headless --autoplay 30</c> plays it, over several runs: game seconds per wall
/// second, and per frame (measured inside the frame by the host, the bot excluded) the cost and the managed bytes on
/// the track and in the management area, with garbage collections by generation (gen 2 also by where they fell).
/// BENCH_RUNS sets the run count (15 runs are 450 levels). Frames that build a level (or the next one's template
/// ahead) or open or close the area are counted apart as "load".
/// </summary>
public sealed class HeadlessBudgetBench : IBenchmark
{
    public string Name => "headless-budget";

    public void Run(BenchReport report)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int r) && r > 0 ? r : 5;
        // BENCH_COLLECT_BETWEEN=0 leaves the closed hosts to the collector, as before.
        bool induce = Environment.GetEnvironmentVariable("BENCH_COLLECT_BETWEEN") != "0";
        var speed = new List<double>();
        var frames = new[] { new Stats(), new Stats(), new Stats(), new Stats() };
        int levels = 0, won = 0;
        // One warm-up run so that the first measured one is not paying for the JIT.
        PlayOnce(new[] { new Stats(), new Stats(), new Stats(), new Stats() }, out _, out _);
        _wall = 0;
        _gen2Between = 0;
        var gcBefore = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        for (int i = 0; i < runs; i++)
        {
            speed.Add(PlayOnce(frames, out int played, out int w));
            levels += played;
            won += w;
            // A player's process has one host: the host just closed is collected here, between runs and counted
            // apart, so that its objects (long-lived, so in gen 2) do not come due in the next run's frames.
            if (induce) GC.Collect();
        }
        var c = CultureInfo.InvariantCulture;
        var sorted = speed.ToArray();
        Array.Sort(sorted);
        report.Add("runs, levels played / won", $"{runs}, {levels} / {won}");
        report.Add("game seconds per wall second: median (min–max)",
            string.Create(c, $"{BenchReport.Median(sorted):0} x ({sorted[0]:0}–{sorted[^1]:0})"));
        foreach (var where in new[] { FrameKind.Track, FrameKind.Area, FrameKind.Other, FrameKind.Load })
        {
            var s = frames[(int)where];
            if (s.Count == 0) continue;
            string name = where.ToString().ToLowerInvariant();
            report.Add($"{name}: frames, µs per frame median / mean / p99",
                string.Create(c, $"{s.Count}, {s.Micros(0.5):0.0} / {s.MeanMicros:0.0} / {s.Micros(0.99):0.0}"));
            report.Add($"{name}: bytes per frame average, frames that allocate, most in one frame",
                string.Create(c, $"{(double)s.Bytes / s.Count:0.0} B, {s.Allocating}, {s.MaxBytes} B"));
            report.Add($"{name}: gen 2 collections inside its frames", s.Gen2.ToString(c));
        }
        double inFrames = 0;
        foreach (var s in frames) inFrames += s.MeanMicros * s.Count;
        report.Add("wall time inside frames (the rest is the bot and set-up)", string.Create(c, $"{inFrames / 1e6:0.00} s of {_wall:0.00} s"));
        report.Add("gen 2 collections between frames (the bot, a new host's set-up)", _gen2Between.ToString(c));
        int induced = induce ? runs : 0;
        report.Add("collections gen 0 / 1 / 2 over the measured runs" + (induce ? " (without the one full collection after each run)" : ""),
            $"{GC.CollectionCount(0) - gcBefore[0] - induced} / {GC.CollectionCount(1) - gcBefore[1] - induced} / {GC.CollectionCount(2) - gcBefore[2] - induced}");
    }

    private static double PlayOnce(Stats[] frames, out int played, out int won)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-budget-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var where = FrameKind.Other;
            var kind = new HeadlessFrameKind();
            bool measuring = false;
            // The host's figures for a frame are final once the next one starts; the end of a frame says where it was.
            int gen2 = GC.CollectionCount(2);
            host.AddHook(HostPhase.AfterInput, () =>
            {
                if (measuring) frames[(int)where].Add(host.LastFrameTicks, host.LastFrameAllocatedBytes);
                measuring = false;
                // Between the last frame's end and this one's start: the bot's own work and the host's set-up.
                int now = GC.CollectionCount(2);
                _gen2Between += now - gen2;
                gen2 = now;
            });
            host.AddHook(HostPhase.EndOfFrame, () =>
            {
                where = kind.Next();
                measuring = true;
                int now = GC.CollectionCount(2);
                frames[(int)where].Gen2 += now - gen2;
                gen2 = now;
            });
            var sw = Stopwatch.StartNew();
            double start = host.Time.timeAsDouble;
            var result = AutoplayRunner.Play(host, LevelCatalog.CycleLength, 1, TextWriter.Null);
            double wall = sw.Elapsed.TotalSeconds, game = host.Time.timeAsDouble - start;
            _wall += wall;
            played = result?.Count ?? 0;
            won = result?.FindAll(x => x.Won).Count ?? 0;
            return game / wall;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double _wall;
    private static int _gen2Between;

    private sealed class Stats
    {
        // Sized up front: growing it would show up in the next frame's bytes.
        private readonly List<long> _ticks = new(1 << 20);
        public int Count => _ticks.Count;
        public long Bytes, MaxBytes;
        public int Allocating;
        public int Gen2;

        public void Add(long ticks, long bytes)
        {
            _ticks.Add(ticks);
            Bytes += bytes;
            if (bytes > 0) Allocating++;
            if (bytes > MaxBytes) MaxBytes = bytes;
        }

        public double MeanMicros
        {
            get
            {
                long sum = 0;
                foreach (long t in _ticks) sum += t;
                return sum * 1e6 / Stopwatch.Frequency / Math.Max(1, _ticks.Count);
            }
        }

        public double Micros(double p)
        {
            var a = _ticks.ToArray();
            Array.Sort(a);
            return a[Math.Min(a.Length - 1, (int)(p * a.Length))] * 1e6 / Stopwatch.Frequency;
        }
    }
}
