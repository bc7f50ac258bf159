using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// Where the headless game's per-frame garbage comes from: one <c>--autoplay</c> cycle with the host's allocation
/// probe on, bytes summed per behaviour type, routine, hook and engine phase, on the track and in the area. The
/// bench's own hooks are left out. Frames that build a level (or the next one's template ahead) or open or close the
/// area are "load". BENCH_RUNS sets the runs (default 1), BENCH_LEVELS the levels in each (default one cycle).
/// </summary>
public sealed class AllocSourcesBench : IBenchmark
{
    public string Name => "alloc-sources";

    public void Run(BenchReport report)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int r) && r > 0 ? r : 1;
        var probe = new Probe();
        using var large = new LargeObjects();
        int levels = int.TryParse(Environment.GetEnvironmentVariable("BENCH_LEVELS"), out int l) && l > 0 ? l : LevelCatalog.CycleLength;
        for (int i = 0; i < runs; i++) PlayOnce(probe, levels);
        var c = CultureInfo.InvariantCulture;
        foreach (var (type, (count, bytes)) in large.ByType.OrderByDescending(kv => kv.Value.bytes).Take(12))
            report.Add($"large object heap: {type}", string.Create(c, $"{count} ticks, {bytes / 1024} KB"));
        foreach (var where in new[] { "track", "area", "other", "load" })
        {
            var rows = probe.Totals.Where(kv => kv.Key.where == where).OrderByDescending(kv => kv.Value.bytes).Take(25);
            foreach (var (key, v) in rows)
                report.Add($"{where} {key.phase} {key.source}", string.Create(c,
                    $"{v.bytes} B in {v.calls} calls, most {v.max} B"));
        }
    }

    private static void PlayOnce(Probe probe, int levels)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            host.AllocationProbe = probe;
            var kind = new HeadlessFrameKind();
            host.AddHook(HostPhase.AfterInput, () => probe.Unattributed(host.LastFrameAllocatedBytes));
            host.AddHook(HostPhase.EndOfFrame, () => probe.EndFrame(kind.Next() switch
            {
                FrameKind.Load => "load",
                FrameKind.Area => "area",
                FrameKind.Track => "track",
                _ => "other",
            }));
            AutoplayRunner.Play(host, levels, 1, TextWriter.Null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The runtime's allocation ticks (about one per 100 KB) on the large object heap, by type.</summary>
    private sealed class LargeObjects : System.Diagnostics.Tracing.EventListener
    {
        public Dictionary<string, (int count, long bytes)> ByType { get; } = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int kindAt = e.PayloadNames!.IndexOf("AllocationKind"), typeAt = e.PayloadNames.IndexOf("TypeName");
            if (kindAt < 0 || Convert.ToInt32(e.Payload[kindAt], CultureInfo.InvariantCulture) != 1) return;
            string type = typeAt >= 0 ? e.Payload[typeAt]?.ToString() ?? "?" : "?";
            int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
            long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt], CultureInfo.InvariantCulture) : 0;
            lock (ByType)
            {
                ByType.TryGetValue(type, out var v);
                ByType[type] = (v.count + 1, v.bytes + size);
            }
        }
    }

    internal sealed class Probe : IAllocationProbe
    {
        private readonly List<(string phase, object source, long bytes)> _frame = new(4096);
        public Dictionary<(string where, string phase, string source), (long bytes, int calls, long max)> Totals { get; } = new();

        public void Charge(string phase, object source, long bytes)
        {
            if (bytes <= 0) return;
            // A hook comes as its delegate; naming it (a new one's first method lookup) is the bench's garbage.
            if (source is Delegate d)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                source = d.Method;
                _benchBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The bench's own hooks are not the game's garbage (but the host counts them: take them off its figure).
            if (source is System.Reflection.MethodInfo m && m.DeclaringType?.Namespace?.StartsWith("MakeoverRun.Bench", StringComparison.Ordinal) == true) { _benchBytes += bytes; return; }
            _frame.Add((phase, source, bytes));
        }

        private string _lastWhere = "other";
        private long _benchBytes;
        private long _lastCharged;

        // What the host counted in the last frame beyond the charges: Start calls, input, the end-of-frame routines.
        public void Unattributed(long frameBytes)
        {
            long rest = frameBytes - _lastCharged - _benchBytes;
            _benchBytes = 0;
            _lastCharged = 0;
            if (rest <= 0) return;
            var key = (_lastWhere, "elsewhere", "Start calls, input and end-of-frame routines");
            Totals.TryGetValue(key, out var v);
            Totals[key] = (v.bytes + rest, v.calls + 1, Math.Max(v.max, rest));
        }

        public void EndFrame(string where)
        {
            _lastWhere = where;
            _lastCharged = 0;
            foreach (var (phase, source, bytes) in _frame)
            {
                string name = source switch
                {
                    System.Reflection.MethodInfo m => m.DeclaringType?.FullName + "." + m.Name,
                    _ => source.GetType().FullName ?? "?",
                };
                _lastCharged += bytes;
                var key = (where, phase, name);
                Totals.TryGetValue(key, out var v);
                Totals[key] = (v.bytes + bytes, v.calls + 1, Math.Max(v.max, bytes));
            }
            _frame.Clear();
        }
    }
}
