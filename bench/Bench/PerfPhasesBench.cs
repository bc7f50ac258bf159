/*
 * Splits the wall time of a bot-played level into four phases per frame and counts the bricks that
 * were displaced. Run passes one ticks array through several RunLevel calls; the hooks add
 * Stopwatch ticks to it, and Run divides by the frames of all those runs. Each hook charges the
 * time since the last mark to its own slot, so the split relies on the host firing them in phase
 * order. Moved and Total are static tallies which RunLevel raises and Run clears between levels.
 */
using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>
/// Where a headless frame of a whole level goes: wall time per frame split by the host's phases (fixed steps
/// with physics, Update with routines and tweens, poses and LateUpdate, the rest), over several runs of a level.
/// </summary>
public sealed class PerfPhasesBench : IBenchmark
{
    private static readonly int[] Levels = { 1, 2, 3, 4, 5 };
    private const int Runs = 5;
    private static int Moved, Total;

    public string Name => "perf-phases";

    public void Run(BenchReport report)
    {
        // Two warm-up runs with throwaway arrays. They raise the brick tallies too, which is why
        // those are cleared next.
        RunLevel(1, new long[5], out _);
        RunLevel(2, new long[5], out _);
        Moved = Total = 0;
        foreach (int level in Levels)
        {
            var ticks = new long[5];
            long frames = 0;
            for (int r = 0; r < Runs; r++) { RunLevel(level, ticks, out int f); frames += f; }
            double us(long t) => t * 1e6 / Stopwatch.Frequency / frames;
            double total = us(ticks[0] + ticks[1] + ticks[2] + ticks[3]);
            // The last number is how many times faster than 60 frames per second this runs: a
            // total of 1000 µs gives 16667 / 1000, shown as 17 x.
            report.Add($"level {level} µs/frame: fixed+physics, update, late, rest",
                $"{us(ticks[0]):0.0}, {us(ticks[1]):0.0}, {us(ticks[2]):0.0}, {us(ticks[3]):0.0}  (total {total:0.0}, {1e6 / 60.0 / total:0} x)");
            report.Add($"level {level} bricks moved", $"{Moved}/{Total}");
            Moved = Total = 0;
        }
    }

    private static void RunLevel(int level, long[] ticks, out int frames)
    {
        var (host, logic, _) = RunnerQuietFlow.Boot(level);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        long mark = 0;
        bool inFrame = false;
        host.AddHook(HostPhase.AfterInput, () => { mark = Stopwatch.GetTimestamp(); inFrame = true; });
        // Each physics step in a frame adds its own stretch and moves the mark. In a frame without
        // a step, the whole time up to BeforeLateUpdate goes to the update slot.
        host.AddHook(HostPhase.AfterPhysicsStep, () => { long n = Stopwatch.GetTimestamp(); if (inFrame) ticks[0] += n - mark; mark = n; });
        host.AddHook(HostPhase.BeforeLateUpdate, () => { long n = Stopwatch.GetTimestamp(); if (inFrame) ticks[1] += n - mark; mark = n; });
        host.AddHook(HostPhase.AfterLateUpdate, () => { long n = Stopwatch.GetTimestamp(); if (inFrame) ticks[2] += n - mark; mark = n; });
        host.AddHook(HostPhase.EndOfFrame, () => { long n = Stopwatch.GetTimestamp(); if (inFrame) ticks[3] += n - mark; inFrame = false; });
        var bricks = new List<(Transform t, System.Numerics.Vector3 p)>();
        // Positions are noted before the level starts, to be compared with those at its end.
        foreach (var go in GameObject.FindGameObjectsWithTag(TagDefine.Brick)) bricks.Add((go.transform, go.transform.position));
        logic.StartLevel();
        frames = 0;
        // The cap of 7200 frames, 120 s of game time, stops a level that does not finish by
        // itself.
        while (logic.isPlaying && frames < 60 * 120)
        {
            bot.Steer(logic.mPlayer!);
            host.RunFrame(1f / 60f);
            frames++;
        }
        foreach (var (t, p) in bricks) if (System.Numerics.Vector3.Distance(t.position, p) > 0.05f) Moved++;
        Total += bricks.Count;
        host.Dispose();
    }
}
