using System.Diagnostics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>
/// Median wall µs per frame of whole levels (bot, 60 fps) over repeated runs, and the girl's pose alone: a steadier
/// figure than one pass of each level on a shared machine.
/// </summary>
public sealed class LevelFrameBench : IBenchmark
{
    private static readonly int[] Levels = { 1, 3, 4 };
    private const int Runs = 9;

    public string Name => "level-frame";

    public void Run(BenchReport report)
    {
        RunLevel(1);
        RunLevel(2);
        foreach (int level in Levels)
        {
            var us = new double[Runs];
            for (int r = 0; r < Runs; r++) us[r] = RunLevel(level);
            report.Add($"level {level} µs/frame median (min)", $"{BenchReport.Median(us):0.00} ({us.Min():0.00})");
        }

        var (host, logic, _) = RunnerQuietFlow.Boot(1);
        host.StepSeconds(2.5);
        logic.StartLevel();
        host.Step(30);
        var anim = logic.mPlayer!.GetComponentInChildren<Animator>()!;
        // Batches of 200 calls: one call is near the clock's grain.
        var t = BenchReport.Time(20, 200, () => { for (int i = 0; i < 200; i++) anim.Update(1f / 60f); });
        report.Add("girl animator Update, walking", $"{BenchReport.Median(t) * 1000 / 200:0.000} µs median");
        host.Dispose();
    }

    private static double RunLevel(int level)
    {
        var (host, logic, _) = RunnerQuietFlow.Boot(level);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        logic.StartLevel();
        int frames = 0;
        long start = Stopwatch.GetTimestamp();
        while (logic.isPlaying && frames < 60 * 120)
        {
            bot.Steer(logic.mPlayer!);
            host.RunFrame(1f / 60f);
            frames++;
        }
        double us = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
        host.Dispose();
        return us;
    }
}
