/*
 * Plays each level of the catalog cycle with the steering bot and totals game time, wall time and
 * frames. Run makes one unreported pass, then times a second one that writes its rows to the
 * report. Pass gives every level a fresh host with a LevelsBotTrack standing behind both service
 * interfaces, steps one frame so the level is loaded, then hands control to the bot.
 */
using System.Diagnostics;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;

namespace MakeoverRun.Bench;

/// <summary>The steering bot over all thirty templates, headless: wall time, game seconds per wall second, peak memory.</summary>
public sealed class LevelsBotBench : IBenchmark
{
    public string Name => "levels-bot";

    public void Run(BenchReport report)
    {
        // One warm-up pass so the figures are of the steady game, not of the first JIT.
        Pass(null);
        var process = Process.GetCurrentProcess();
        var sw = Stopwatch.StartNew();
        // This clock spans the whole pass, host set-up and level loading included, whereas wonWall
        // adds up the bot's playing time alone.
        var (played, won, simSeconds, frames, wonSim, wonWall) = Pass(report);
        double wall = sw.Elapsed.TotalSeconds;
        process.Refresh();
        report.Add("templates played / won", $"{played} / {won}");
        report.Add("wall time, all templates", wall, "s");
        report.Add("game time, all templates", simSeconds, "s");
        report.Add("game seconds per wall second", simSeconds / wall, "x");
        report.Add("frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With no level won both sums are 0, and the floor turns 0 / 0 into 0 / 1e-9 = 0.
        report.Add("won runs only: game seconds per wall second", wonSim / Math.Max(1e-9, wonWall), "x");
        report.Add("wall time per frame", wall * 1e6 / Math.Max(1, frames), "us");
        // The peak is counted from process start, so the warm-up pass is in it too.
        report.Add("peak working set", process.PeakWorkingSet64 / 1048576.0, "MiB");
        report.Add("managed heap after the pass", GC.GetTotalMemory(false) / 1048576.0, "MiB");
    }

    /// <summary>
    /// A null report plays the levels silently. A level for which the bot returns no run is left
    /// out of every count and sum.
    /// </summary>
    private static (int Played, int Won, double Sim, long Frames, double WonSim, double WonWall) Pass(BenchReport? report)
    {
        int played = 0, won = 0;
        double sim = 0, wonSim = 0, wonWall = 0;
        long frames = 0;
        for (int n = 1; n <= LevelCatalog.CycleLength; n++)
        {
            using var host = new GameHost(new GameHostOptions());
            host.MakeCurrent();
            var track = new LevelsBotTrack(host);
            host.Services.Set<IRunnerServices>(track);
            host.Services.Set<ILevelFlowServices>(track);
            LevelCatalog.Register(host.Resources, ContentPaths.Combine("levels"));
            EffectPrefabs.Register(host.Resources);
            host.Resources.Register(GameLogic.PlayerPath, Girl);
            // Stored before the GameLogic component is added, so the number is in place whenever
            // that component reads it.
            PlayerPrefs.SetInt("LevelIndex", n);
            var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
            host.Step(1);
            // Needs the step above, since the level is dereferenced here. Setting the size
            // afterwards also means an AvatarInit call during that step, which zeroes it, can't
            // undo the value.
            track.BodySize = logic.mCurretnLevel!.InitBodySize;
            var bot = new SteeringBot(host) { StartOverride = logic.StartLevel };
            var sw = Stopwatch.StartNew();
            var run = bot.PlayLoadedLevel();
            double wall = sw.Elapsed.TotalSeconds;
            if (run is null) continue;
            played++;
            if (run.Won)
            {
                won++;
                wonSim += run.Seconds;
                wonWall += wall;
            }
            sim += run.Seconds;
            frames += bot.Frames;
            report?.Add($"level{n,-2} {run.Outcome,-6}", $"{run.Seconds:0.0} game s in {wall * 1000:0} ms");
        }
        return (played, won, sim, frames, wonSim, wonWall);
    }

    /// <summary>
    /// Factory for the player template, registered under the path in GameLogic.
    /// </summary>
    private static GameObject Girl()
    {
        var girl = GameObject.CreateTemplate("Player");
        girl.tag = TagDefine.Player;
        new GameObject("Body", girl.transform);
        var cc = girl.AddComponent<CharacterController>();
        cc.radius = 0.5f;
        cc.height = 2f;
        // The capsule's bottom sits at the object's origin: centre 1 minus half of height 2 is 0.
        cc.center = new Vector3(0, 1f, 0);
        girl.AddComponent<Player>();
        return girl;
    }
}
