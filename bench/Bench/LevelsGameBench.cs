/*
 * Runs the fully configured game from its start scene and lets the autoplay runner go through one
 * catalog cycle of levels. Game time is the difference of the host clock around that call, and the
 * time on the track is the sum over the returned runs, so the gap between them is panels and the
 * management area. Saved data goes to a folder of its own, deleted at the end.
 */
using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>The steering bot on the whole game (panels, adverts, the management area between levels), thirty levels.</summary>
public sealed class LevelsGameBench : IBenchmark
{
    public string Name => "levels-game";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir, WallClock = new SystemWallClock() });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var sw = Stopwatch.StartNew();
            double start = host.Time.timeAsDouble;
            var runs = AutoplayRunner.Play(host, LevelCatalog.CycleLength, 1, TextWriter.Null);
            double wall = sw.Elapsed.TotalSeconds, game = host.Time.timeAsDouble - start;
            using var me = Process.GetCurrentProcess();
            // A null result from the runner is reported as zero levels played and won, and the
            // timing rows are still written.
            int won = runs?.FindAll(r => r.Won).Count ?? 0;
            double inLevels = 0;
            if (runs is not null) foreach (var r in runs) inLevels += r.Seconds;
            report.Add("levels played / won", $"{runs?.Count ?? 0} / {won}");
            report.Add("wall time, start-up to the 30th finish", wall, "s");
            report.Add("game time (levels, panels, management area)", game, "s");
            report.Add("game time on the track", inLevels, "s");
            report.Add("game seconds per wall second", game / wall, "x");
            report.Add("frames", host.Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            report.Add("wall time per frame", wall * 1e6 / Math.Max(1, host.Time.frameCount), "us");
            report.Add("peak working set", me.PeakWorkingSet64 / 1048576.0, "MiB");
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the folder
            // is deleted. A delete that fails with an IOException leaves the folder behind without
            // failing the benchmark.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
