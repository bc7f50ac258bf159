/*
 * Measures what the engine host spends on a frame whose behaviours, routines and timer tasks do
 * almost nothing, so the figures show dispatch cost rather than game work. Run first has Part load
 * one kind at a time and report managed bytes per frame, then Whole combines the three kinds and
 * adds timings and live counts. Both build a GameHost of their own, fill it, step it 300 frames
 * and only then measure.
 */
using System.Collections;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Bench;

/// <summary>One frame with 1,000 empty Updates, 100 running routines and 100 live timer tasks.</summary>
public sealed class CoreFrameBench : IBenchmark
{
    public string Name => "core-frame";

    private sealed class EmptyUpdate : MonoBehaviour
    {
        protected override void Update() { }
    }

    private sealed class RoutineOwner : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Spin());

        /// <summary>
        /// Never finishes, so the number of running routines stays constant through the measured
        /// frames.
        /// </summary>
        private static IEnumerator Spin()
        {
            while (true) yield return null;
        }
    }

    private static int _timerRuns;
    /// <summary>
    /// One cached delegate that captures nothing, so adding a task creates no closure.
    /// </summary>
    private static readonly Action<int> OnTimer = static _ => _timerRuns++;

    public void Run(BenchReport report)
    {
        Part(report, "only updates", 1000, 0, 0);
        Part(report, "only routines", 0, 100, 0);
        Part(report, "only timer", 0, 0, 100);
        // The baseline: what a frame allocates with nothing added, to set the other parts against.
        Part(report, "empty", 0, 0, 0);
        Whole(report);
    }

    private static void Part(BenchReport report, string label, int updates, int routines, int tasks)
    {
        using var host = new GameHost(new GameHostOptions());
        for (int i = 0; i < updates; i++) new GameObject("U" + i).AddComponent<EmptyUpdate>();
        for (int i = 0; i < routines; i++) new GameObject("R" + i).AddComponent<RoutineOwner>();
        var timer = TimerSys.Instance!;
        // Periods run from 50 ms for the first task to 1040 ms for the hundredth.
        for (int i = 0; i < tasks; i++) timer.AddTimeTask(OnTimer, 50 + i * 10, PETimeUnit.Millisecond, 0);
        // Start methods and the routines they launch are over before allocation is counted.
        host.Step(300);
        report.Add("allocated per frame, " + label, BenchReport.AllocatedPerCall(3000, () => host.RunFrame()), "B");
    }

    private static void Whole(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        for (int i = 0; i < 1000; i++) new GameObject("U" + i).AddComponent<EmptyUpdate>();
        for (int i = 0; i < 100; i++) new GameObject("R" + i).AddComponent<RoutineOwner>();
        var timer = TimerSys.Instance!;
        // Repeating tasks of staggered periods, so a few fall due in most frames.
        for (int i = 0; i < 100; i++) timer.AddTimeTask(OnTimer, 50 + i * 10, PETimeUnit.Millisecond, 0);

        host.Step(300);
        var times = BenchReport.Time(200, 3000, () => host.RunFrame());
        double bytes = BenchReport.AllocatedPerCall(3000, () => host.RunFrame());

        report.Add("behaviours", host.LiveBehaviours.ToString());
        report.Add("routines", host.RunningRoutines.ToString());
        report.Add("timer tasks", timer.pt.TaskCount.ToString());
        // The times are in milliseconds, hence the factor of 1000.
        report.Add("frame median", BenchReport.Median(times) * 1000, "µs");
        report.Add("frame p95", BenchReport.Percentile(times, 0.95) * 1000, "µs");
        report.Add("allocated per frame", bytes, "B");
        report.Add("timer callbacks per frame", _timerRuns / (double)(host.Time.frameCount), "");
    }
}
