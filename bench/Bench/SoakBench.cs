using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// The whole game through the bot for a long session (1,000 levels; <c>MR_SOAK_LEVELS</c> sets another count) with
/// adverts that often find nothing or fail to show. After a full collection it takes the managed heap and the live
/// scene objects at level 100 and at the last level, and names the objects that grew in between.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public const int DefaultLevels = 1000;
    public const int FirstSample = 100;

    public string Name => "soak";

    /// <summary>The demo network's failures turned up: half the loads find nothing, a third of the shows fail.</summary>
    public static DemoAdNetworkSettings Failing(DemoAdNetworkSettings s) => s with
    {
        FillRate = 0.5,
        DisplayFailureRate = 0.3,
        BannerFillRate = 0.5,
        RandomSeed = 20261224,
    };

    private sealed record Sample(int Level, double HeapMiB, int Objects, int Behaviours, Dictionary<string, int> ByName, double Wall, double Game);

    public void Run(BenchReport report)
    {
        int levels = DefaultLevels;
        if (int.TryParse(Environment.GetEnvironmentVariable("MR_SOAK_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > FirstSample)
            levels = n;
        var marks = new SortedSet<int> { 10, FirstSample, levels };
        for (int m = 250; m < levels; m += 250) marks.Add(m);

        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-soak-" + Guid.NewGuid().ToString("N"));
        int displayFailures = 0, loadFailures = 0, closes = 0, givenUp = 0, errors = 0;
        var errorKinds = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                DataDirectory = dir,
                WallClock = new ManualWallClock(DateTime.UtcNow),
                LogSink = e =>
                {
                    string m = e.Message;
                    if (m.Contains("failed to display", StringComparison.Ordinal)) displayFailures++;
                    else if (m.Contains("failed to load with error code", StringComparison.Ordinal)) loadFailures++;
                    else if (m is "Interstitial dismissed" or "Rewarded ad dismissed") closes++;
                    if (m.Contains("ends as a failed show", StringComparison.Ordinal)) givenUp++;
                    if (e.Level == LogLevel.Error)
                    {
                        errors++;
                        string key = m.Length > 60 ? m[..60] : m;
                        errorKinds[key] = errorKinds.GetValueOrDefault(key) + 1;
                    }
                },
            });
            // The log keeps its last entries; a small window is full at every sample, so it weighs the same each time.
            host.Log.Capacity = 2000;
            GameSetup.Configure(host);
            host.Resources.Register(SdkSetup.AdNetworkPath, () =>
            {
                var settings = DemoAdNetworkSettingsLoader.LoadOrReport(DemoAdNetworkSettingsLoader.DefaultFile);
                return settings is null ? null : new DemoAdNetwork(Failing(settings)) { AutoClose = true };
            });
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);

            var samples = new List<Sample>();
            var sw = Stopwatch.StartNew();
            double gameStart = host.Time.timeAsDouble;
            // One level more than sampled, so the last sample is taken at the same point of the loop as the others
            // (after the management area), not at the end of the run.
            var runs = AutoplayRunner.Play(host, levels + 1, 1, TextWriter.Null, afterLevel: (count, run) =>
            {
                // The bot's record of each level is ours, not the game's: drop its size curve so it does not weigh in.
                run.SizeAlong.Clear();
                run.SizeAlong.TrimExcess();
                if (!marks.Contains(count)) return;
                sw.Stop();
                double wall = sw.Elapsed.TotalSeconds, game = host.Time.timeAsDouble - gameStart;
                samples.Add(Take(host, count, wall, game));
                sw.Start();
            });
            double wallTotal = sw.Elapsed.TotalSeconds, gameTotal = host.Time.timeAsDouble - gameStart;

            int won = runs?.FindAll(r => r.Won).Count ?? 0;
            report.Add("levels played / won", $"{runs?.Count ?? 0} / {won}");
            report.Add("wall time (sampling left out)", wallTotal, "s");
            report.Add("game time", gameTotal, "s");
            report.Add("game seconds per wall second", gameTotal / Math.Max(1e-9, wallTotal), "x");
            report.Add("frames", host.Time.frameCount.ToString(CultureInfo.InvariantCulture));
            report.Add("adverts closed / display failures / load failures / given up", $"{closes} / {displayFailures} / {loadFailures} / {givenUp}");
            report.Add("error lines", errors.ToString(CultureInfo.InvariantCulture));
            foreach (var (k, v) in errorKinds.OrderByDescending(p => p.Value).Take(5)) report.Add("  error", $"{v} x {k}");
            foreach (var s in samples)
                report.Add($"at level {s.Level,4}", string.Create(CultureInfo.InvariantCulture,
                    $"heap {s.HeapMiB:0.00} MiB, scene objects {s.Objects}, behaviours {s.Behaviours}, wall {s.Wall:0} s, game {s.Game:0} s"));
            var a = samples.Find(s => s.Level == FirstSample);
            var b = samples.Count > 0 ? samples[^1] : null;
            if (a is not null && b is not null && b.Level != a.Level)
            {
                report.Add($"heap growth, level {a.Level} to {b.Level}", 100 * (b.HeapMiB / a.HeapMiB - 1), "% (target under 5 %)");
                report.Add($"scene object growth, level {a.Level} to {b.Level}", 100 * ((double)b.Objects / a.Objects - 1), "% (target under 5 %)");
                int fxA = Effects(a.ByName), fxB = Effects(b.ByName);
                report.Add("  of which gate effects (FX_*(Clone) and their parts)", $"{fxA} -> {fxB}");
                report.Add("scene object growth without the gate effects", 100 * ((double)(b.Objects - fxB) / (a.Objects - fxA) - 1), "%");
                foreach (var (name, grew) in Growth(a.ByName, b.ByName).Take(10))
                    report.Add("  changed", $"{name}: {a.ByName.GetValueOrDefault(name)} -> {b.ByName.GetValueOrDefault(name)} ({grew:+0;-0})");

                // What the heap would be without the effects: destroy them at the end and weigh the rest. The cost of
                // one effect object found this way also takes them out of the level-100 figure (an estimate).
                var purged = PurgeEffects(host);
                if (fxB > 0)
                {
                    double perObject = (b.HeapMiB - purged) / fxB;
                    double aWithout = a.HeapMiB - perObject * fxA;
                    report.Add("heap at the end with the gate effects destroyed", purged, "MiB");
                    report.Add("heap per gate effect object", perObject * 1024, "KiB");
                    report.Add("heap growth without the gate effects (estimate)", 100 * (purged / aWithout - 1), "%");
                }
            }
            using var me = Process.GetCurrentProcess();
            report.Add("peak working set", me.PeakWorkingSet64 / 1048576.0, "MiB");
            long analytics = 0;
            var folder = Path.Combine(dir, "analytics");
            if (Directory.Exists(folder)) foreach (var f in Directory.GetFiles(folder)) analytics += new FileInfo(f).Length;
            report.Add("analytics files at the end", analytics / 1048576.0, "MiB");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double PurgeEffects(GameHost host)
    {
        var found = new List<GameObject>();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects()) FindEffects(root.transform, found);
        foreach (var go in found) EngineObject.Destroy(go);
        host.RunFrame();
        return Take(host, 0, 0, 0).HeapMiB;
    }

    private static void FindEffects(Transform t, List<GameObject> found)
    {
        if (t.gameObject.name.StartsWith("FX_", StringComparison.Ordinal) && t.gameObject.name.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            found.Add(t.gameObject);
            return;
        }
        for (int i = 0; i < t.childCount; i++) FindEffects(t.GetChild(i), found);
    }

    private static Sample Take(GameHost host, int level, double wall, double game)
    {
        for (int i = 0; i < 3; i++)
        {
            // Large arrays too, or their free gaps count as heap.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        double heap = (info.HeapSizeBytes - info.FragmentedBytes) / 1048576.0;
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        int objects = 0;
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects()) objects += Count(root.transform, byName);
        return new Sample(level, heap, objects, host.LiveBehaviours, byName, wall, game);
    }

    // Parts of a spawned copy count under the copy ("FX_sparkle(Clone)" with its bits), so a leak shows by name.
    private static int Count(Transform t, Dictionary<string, int> byName, string? owner = null)
    {
        string name = t.gameObject.name;
        if (owner is null && name.EndsWith("(Clone)", StringComparison.Ordinal)) owner = name;
        string key = owner ?? name;
        byName[key] = byName.GetValueOrDefault(key) + 1;
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i), byName, owner);
        return n;
    }

    private static int Effects(Dictionary<string, int> byName)
    {
        int n = 0;
        foreach (var (k, v) in byName) if (k.StartsWith("FX_", StringComparison.Ordinal)) n += v;
        return n;
    }

    private static IEnumerable<(string Name, int Grew)> Growth(Dictionary<string, int> a, Dictionary<string, int> b) =>
        b.Keys.Union(a.Keys)
            .Select(k => (Name: k, Grew: b.GetValueOrDefault(k) - a.GetValueOrDefault(k)))
            .Where(p => p.Grew != 0)
            .OrderByDescending(p => Math.Abs(p.Grew));
}
