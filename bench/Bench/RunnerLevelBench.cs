using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>
/// Whole levels without a window at a fixed 60 frames per second: simulated seconds per wall second from the play
/// button to the finish, and managed bytes per frame while she walks in steady state.
/// </summary>
public sealed class RunnerLevelBench : IBenchmark
{
    private static readonly int[] Levels = { 1, 2, 3, 4, 5 };

    public string Name => "RunnerLevel";

    public void Run(BenchReport report)
    {
        // Warm-up runs so the JIT and the shared meshes are in place, the rigid-body code (bricks) included.
        RunLevel(1, out _, out _);
        RunLevel(2, out _, out _);

        double simTotal = 0, wallTotal = 0;
        foreach (int level in Levels)
        {
            bool won = RunLevel(level, out double sim, out double wall);
            simTotal += sim;
            wallTotal += wall;
            report.Add($"level {level}", $"{(won ? "finished" : "not finished")} after {sim:0.0} s simulated in {wall * 1000:0} ms wall: {sim / wall:0} x");
        }
        report.Add("simulated s per wall s (all five)", simTotal / wallTotal, "x (target >= 1000)");

        var (host, logic, _) = RunnerQuietFlow.Boot(1);
        host.StepSeconds(2.5); // past the banner's delayed start
        logic.mPlayer!.transform.position = new System.Numerics.Vector3(0, 0, 153);
        logic.StartLevel();
        host.Step(5);
        // Walking an empty stretch with the pickups behind her still spinning: the steady state of a run.
        report.Add("managed bytes per frame, walking", BenchReport.AllocatedPerCall(60, () => host.RunFrame(1f / 60f)), "B (target 0)");
        var (host2, logic2, _) = Reboot(host, 2);
        host2.StepSeconds(2.5);
        // Level 2's first treadmill runs z 112 … 118: measure the half second in the middle, not her stepping off.
        logic2.mPlayer!.transform.position = new System.Numerics.Vector3(-3, 0, 111);
        logic2.StartLevel();
        host2.StepSeconds(0.25);
        report.Add("managed bytes per frame, on the treadmills", BenchReport.AllocatedPerCall(30, () => host2.RunFrame(1f / 60f)), "B (target 0)");
        host2.Dispose();
    }

    private static (GameHost, GameLogic, RunnerQuietFlow) Reboot(GameHost old, int level)
    {
        old.Dispose();
        return RunnerQuietFlow.Boot(level);
    }

    private static bool RunLevel(int level, out double simulated, out double wall)
    {
        var (host, logic, flow) = RunnerQuietFlow.Boot(level);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        logic.StartLevel();
        double t0 = host.Time.timeAsDouble;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (logic.isPlaying && frames < 60 * 120)
        {
            bot.Steer(logic.mPlayer!);
            host.RunFrame(1f / 60f);
            frames++;
        }
        sw.Stop();
        simulated = host.Time.timeAsDouble - t0;
        wall = sw.Elapsed.TotalSeconds;
        bool won = flow.Failed == 0 && !logic.isPlaying;
        if (!won) Console.WriteLine($"  (level {level}: stopped at {logic.mPlayer?.transform.position}, failed panels {flow.Failed})");
        host.Dispose();
        return won;
    }
}
