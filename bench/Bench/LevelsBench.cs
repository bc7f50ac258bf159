/*
 * Times each level number from 1 to the catalog's cycle length in three ways: loading the template
 * file, building the level object from it, and both in one call. One host serves the whole run,
 * made current and given the effect prefabs before the first build. The combined medians are kept
 * per template, and the two closing rows are drawn from them.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Bench;

/// <summary>Load time of each level template: reading and checking the file, then building the level object.</summary>
public sealed class LevelsBench : IBenchmark
{
    private const int Loads = 20;

    public string Name => "levels";

    public void Run(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        host.MakeCurrent();
        EffectPrefabs.Register(host.Resources);
        string folder = ContentPaths.Combine("levels");
        var totals = new double[LevelCatalog.CycleLength];
        for (int n = 1; n <= LevelCatalog.CycleLength; n++)
        {
            string file = LevelCatalog.FileOf(folder, n);
            LevelTemplate? template = null;
            var parse = BenchReport.Time(2, Loads, () => template = LevelTemplateLoader.LoadFile(file));
            // Builds from the template that the parse timing left behind, so that timing must come
            // first. Destroying the object is inside the timed call.
            var build = BenchReport.Time(2, Loads, () => EngineObject.Destroy(LevelBuilder.Build(template!, "level" + n)));
            var both = BenchReport.Time(2, Loads, () => EngineObject.Destroy(LevelBuilder.Build(LevelTemplateLoader.LoadFile(file), "level" + n)));
            totals[n - 1] = BenchReport.Median(both);
            report.Add($"level{n,-2} {template!.Pieces.Count,3} pieces: read+check / build / both (median of {Loads})",
                $"{BenchReport.Median(parse):0.000} / {BenchReport.Median(build):0.000} / {totals[n - 1]:0.000} ms");
        }
        report.Add("all templates: median of the per-template medians", BenchReport.Median(totals), "ms");
        report.Add("all templates: slowest", totals.Max(), "ms");
    }
}
