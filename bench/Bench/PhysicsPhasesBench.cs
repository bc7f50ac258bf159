using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// The physics layer's own parts on the track, as <c>--headless --autoplay 30</c> plays: per track frame the time
/// of volume sync, the rigid-body simulation, movers following it, trigger pairs, callbacks, controller contacts
/// and queries (median and mean, and each as a share of the track frame). BENCH_RUNS sets the runs (default 3),
/// each in a fresh host after one warm-up run.
/// </summary>
public sealed class PhysicsPhasesBench : IBenchmark
{
    public string Name => "physics-phases";

    private static readonly PhysicsPhase[] Phases = Enum.GetValues<PhysicsPhase>();

    public void Run(BenchReport report)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int r) && r > 0 ? r : 3;
        var perPhase = Phases.Select(_ => new List<long>(1 << 20)).ToArray();
        var frameTicks = new List<long>(1 << 20);
        PlayOnce(Phases.Select(_ => new List<long>(1 << 20)).ToArray(), new List<long>(1 << 20));
        for (int i = 0; i < runs; i++) PlayOnce(perPhase, frameTicks);
        var c = CultureInfo.InvariantCulture;
        double us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;
        double frameSum = frameTicks.Sum();
        report.Add("track frames, µs per frame mean", string.Create(c, $"{frameTicks.Count}, {us(frameSum / Math.Max(1, frameTicks.Count)):0.00}"));
        double all = 0;
        for (int p = 0; p < Phases.Length; p++)
        {
            var ticks = perPhase[p].Select(t => (double)t).ToArray();
            Array.Sort(ticks);
            double sum = ticks.Sum();
            all += sum;
            report.Add($"{Phases[p]}: µs per track frame median / mean / p99, share of the frame",
                string.Create(c, $"{us(BenchReport.Median(ticks)):0.00} / {us(sum / Math.Max(1, ticks.Length)):0.00} / {us(BenchReport.Percentile(ticks, 0.99)):0.00}, {100 * sum / frameSum:0.00} %"));
        }
        report.Add("physics layer in all: share of the track frame", string.Create(c, $"{100 * all / frameSum:0.00} %"));
    }

    private static void PlayOnce(List<long>[] perPhase, List<long> frameTicks)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-physics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var times = new PhysicsPhaseTimes();
            host.Physics.PhaseTimes = times;
            var kind = new HeadlessFrameKind();
            var last = new long[Phases.Length];
            bool track = false;
            host.AddHook(HostPhase.AfterInput, () =>
            {
                // The frame just ended is final now: its host time and the phases taken in it.
                if (track)
                {
                    frameTicks.Add(host.LastFrameTicks);
                    for (int p = 0; p < Phases.Length; p++) perPhase[p].Add(last[p]);
                }
                track = false;
                times.Clear();
            });
            host.AddHook(HostPhase.EndOfFrame, () =>
            {
                track = kind.Next() == FrameKind.Track;
                for (int p = 0; p < Phases.Length; p++) last[p] = times[Phases[p]];
            });
            AutoplayRunner.Play(host, LevelCatalog.CycleLength, 1, TextWriter.Null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
