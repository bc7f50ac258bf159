using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// The whole game on one host for many levels in a row (the bot plays, the area between them): the managed heap and
/// the effect objects still alive after each stretch, so anything a level leaves behind shows as growth.
/// </summary>
public sealed class LevelsLongRunBench : IBenchmark
{
    public string Name => "levels-long-run";

    /// <summary>Levels played; MR_BENCH_LEVELS overrides.</summary>
    private static int Levels => int.TryParse(Environment.GetEnvironmentVariable("MR_BENCH_LEVELS"), out int n) && n > 0 ? n : 200;

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mr-bench-long-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        GameSetup.Configure(host);
        host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        int total = Levels, stretch = Math.Max(1, total / 5), seen = 1;
        var c = CultureInfo.InvariantCulture;
        // Sampled as the stored level moves on, between two frames of the one long run.
        host.AddHook(HostPhase.EndOfFrame, () =>
        {
            int level = GameData.Instance?.LevelIndex.Value ?? 1;
            if (level == seen) return;
            seen = level;
            if ((level - 1) % stretch != 0 && level - 1 != 1) return;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int effects = EngineObject.FindObjectsOfType<EffectBurst>(true).Count, pooled = effects - EngineObject.FindObjectsOfType<EffectBurst>().Count;
            report.Add($"after {(level - 1).ToString(c),5} levels", $"heap {heap / 1048576.0:0.0} MiB, effect objects alive {effects} ({pooled} of them waiting in a pool)");
        });
        var runs = AutoplayRunner.Play(host, total, 1, TextWriter.Null);
        report.Add("levels won", $"{runs?.Count(r => r.Won) ?? 0} of {total}");
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
