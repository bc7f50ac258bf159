using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Raylib_cs;
using Mesh = MakeoverRun.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Bench;

/// <summary>
/// The bot plays levels 1–5 and the management area between them in a 720×1280 window with the game's own window
/// settings (frame pacing off, so the figures are the frames' own cost): median, p99 and worst frame on the track and
/// in the area, frames over twice the median after the first second, managed bytes per frame. Now and then the frame
/// just drawn is replayed by a bare Raylib-cs loop (the same meshes, textures, colours and matrices, cleared and
/// presented the same way) for the ratio of the engine's frame to the bare one. Run under a virtual screen:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- WindowPlay</c>.
/// The bare loop replays the frame twice: with the engine's merged meshes, and with every renderer drawn on its own
/// (what a plain loop draws). Every few seconds of track the frame just drawn is also drawn again in alternating
/// variants (whole, without the post pass, without the canvases, the bricks of walls and stacks as plain boxes, far
/// merged meshes in full detail, without the management area that waits beyond the finish, without only its skinned
/// figures) for what each part costs at that spot, per level, with each variant's median difference to the whole
/// frame drawn moments before at the same spot. The slowest three seconds of track are described by what their frames
/// drew (triangles, blended parts, particles). WINDOW_PLAY_LEVELS sets the number of levels (default 5); RENDER_AA the
/// edge smoothing (default: the game's choice); WINDOW_PLAY_MERGE=0 draws every renderer on its own;
/// WINDOW_PLAY_SHOTS=DIR saves a picture of up to twelve track frames slower than WINDOW_PLAY_SHOT_MS (default 20).
/// </summary>
public sealed class WindowPlayBench : IBenchmark
{
    private const float AreaVisitSeconds = 20f;
    // Every this many track or area frames, the last frame is replayed bare.
    private const int ReplayEvery = 240;
    private const int ReplayFrames = 12;

    public string Name => "WindowPlay";

    private enum Where { Other, Track, Area }

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        int levels = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_PLAY_LEVELS"), out int n) && n > 0 ? n : 5;
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-window-play-" + Guid.NewGuid().ToString("N"));
        var aa = Enum.TryParse<AntialiasMode>(Environment.GetEnvironmentVariable("RENDER_AA"), true, out var mode) ? mode : AntialiasMode.Auto;
        var window = BenchWindow.Open(antialias: aa);
        var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        try
        {
            host.Backend = window;
            window.MergeStaticMeshes = Environment.GetEnvironmentVariable("WINDOW_PLAY_MERGE") != "0";
            window.SkinnedCulling = Environment.GetEnvironmentVariable("WINDOW_PLAY_SKIN_CULL") != "0";
            report.Add("GL renderer", $"{window.Renderer} ({window.AntialiasMode}, still meshes {(window.MergeStaticMeshes ? "merged" : "drawn one by one")}, skinned pieces out of view {(window.SkinnedCulling ? "not deformed" : "deformed")})");
            GameSetup.Configure(host);
            host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);

            var frames = new List<(double ms, long bytes, Where where, double at, long engine)>(20000);
            var detail = new List<(double logic, int uploads, int draws, int merged, int far, int farSkinned, int bakes, int sinceRedraws)>(20000);
            int bakesSeen = 0;
            // Frames since the bench last drew frames of its own (replays, variants): a burst of those can slow the next ones.
            int sinceRedraws = int.MaxValue / 2;
            var load = new List<FrameLoad>(20000);
            var shots = Environment.GetEnvironmentVariable("WINDOW_PLAY_SHOTS");
            double shotMs = double.TryParse(Environment.GetEnvironmentVariable("WINDOW_PLAY_SHOT_MS"), CultureInfo.InvariantCulture, out double sm) ? sm : 20.0;
            int shotsTaken = 0;
            double lastShot = double.NegativeInfinity;
            double logicEnd = 0;
            int uploadsSeen = 0;
            var sw = Stopwatch.StartNew();
            double last = double.NaN;
            long lastBytes = GC.GetAllocatedBytesForCurrentThread();
            var where = Where.Other;
            var bare = new BareReplay(window, plain: false);
            var plain = new BareReplay(window, plain: true);
            int sinceReplay = 0;
            int sinceParts = 0;
            var parts = new List<(int level, int variant, double ms, int round, int triangles, int draws)>(4096);
            int round = 0;
            var plainBricks = new PlainBricks();
            var recent = new double[ReplayFrames];
            int recentAt = 0;
            host.AddHook(HostPhase.AfterInput, () =>
            {
                double now = sw.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                if (!double.IsNaN(last))
                {
                    frames.Add((now - last, bytes - lastBytes, where, last / 1000.0, host.LastFrameAllocatedBytes));
                    int uploads = window.Gpu.MeshUploads + window.Gpu.TextureUploads;
                    int bakes = window.Scene.MergedBuilds;
                    detail.Add((logicEnd - last, uploads - uploadsSeen, window.LastDrawCalls, window.LastMergedRenderers, window.LastFarMerged, window.LastFarSkinned, bakes - bakesSeen, sinceRedraws++));
                    bakesSeen = bakes;
                    load.Add(new FrameLoad(GameData.Instance?.LevelIndex.Value ?? 0, window.LastTriangles, window.LastTransparentDrawn,
                        window.ParticlesDrawn, window.ShadowsDrawn, window.LastCulled, window.LastSkinnedCulled));
                    // Pictures of slow track frames (the next frame is drawn with the same view).
                    if (shots is not null && where == Where.Track && now - last > shotMs && shotsTaken < 12 && now - lastShot > 2000)
                    {
                        window.RequestScreenshot(Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"slow-{last / 1000.0:000.0}s-{now - last:00.0}ms.png")));
                        shotsTaken++;
                        lastShot = now;
                    }
                    uploadsSeen = uploads;
                    recent[recentAt++ % recent.Length] = now - last;
                }
                where = SLGManager.Existing is { IsInBusinessScene: true } ? Where.Area
                    : GameLogic.Existing is { isPlaying: true, mPlayer: { isMove: true } } ? Where.Track : Where.Other;
                if (where != Where.Other && ++sinceReplay >= ReplayEvery && bare.HasFrame)
                {
                    sinceReplay = 0;
                    // The engine's frames just before, of nearly the same view, against the bare replay of the last one.
                    if (recentAt >= recent.Length) foreach (var ms in recent) { bare.AddOurs(ms); plain.AddOurs(ms); }
                    bare.Replay(ReplayFrames);
                    plain.Replay(ReplayFrames);
                    sinceRedraws = 0;
                }
                // Now and then the frame just drawn is drawn again a few times in each variant, alternating, for what
                // its parts cost at that very spot of the track.
                if (where == Where.Track && ++sinceParts >= PartsEvery)
                {
                    sinceParts = 0;
                    int level = GameData.Instance?.LevelIndex.Value ?? 0;
                    for (int rep = 0; rep < PartsRepeats; rep++, round++)
                        for (int v = 0; v < PartVariants.Length; v++)
                        {
                            window.SkipPostPass = !PartVariants[v].postPass;
                            window.SkipOverlays = !PartVariants[v].canvases;
                            window.Scene.StandIn = PartVariants[v].plainBricks ? plainBricks.StandIn : null;
                            window.FarLookAlikes = !PartVariants[v].fullDetail;
                            window.Scene.Leave = PartVariants[v].area switch { AreaPart.All => null, AreaPart.None => InTheArea, _ => AreaGirl };
                            var t0 = Stopwatch.GetTimestamp();
                            window.Draw(host);
                            parts.Add((level, v, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, round, window.LastTriangles, window.LastDrawCalls));
                        }
                    sinceRedraws = 0;
                    window.SkipPostPass = false;
                    window.SkipOverlays = false;
                    window.Scene.StandIn = null;
                    window.FarLookAlikes = true;
                    window.Scene.Leave = null;
                }
                // Recording allocates nothing in steady state (the list keeps its capacity).
                bool arm = where != Where.Other && sinceReplay == ReplayEvery - 1;
                bare.Arm(arm);
                plain.Arm(arm);
                last = sw.Elapsed.TotalMilliseconds;
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
            });
            // WINDOW_PLAY_PROBE=1: the window's garbage by behaviour, routine, hook and phase, as alloc-sources does headless.
            var probe = Environment.GetEnvironmentVariable("WINDOW_PLAY_PROBE") == "1" ? new AllocSourcesBench.Probe() : null;
            if (probe is not null)
            {
                host.AllocationProbe = probe;
                host.AddHook(HostPhase.AfterInput, () => probe.Unattributed(host.LastFrameAllocatedBytes));
                host.AddHook(HostPhase.EndOfFrame, () => probe.EndFrame(where switch { Where.Track => "track", Where.Area => "area", _ => "other" }));
            }
            // Bytes allocated while drawing (and the end-of-frame routines), apart from the game's own.
            long drawStart = 0, drawBytes = 0;
            int drawAllocating = 0, drawFrames = 0;
            host.AddHook(HostPhase.AfterLateUpdate, () =>
            {
                logicEnd = sw.Elapsed.TotalMilliseconds;
                drawStart = GC.GetAllocatedBytesForCurrentThread();
            });
            host.AddHook(HostPhase.EndOfFrame, () =>
            {
                long b = GC.GetAllocatedBytesForCurrentThread() - drawStart;
                if (where == Where.Other) return;
                drawFrames++;
                drawBytes += b;
                if (b > 0) drawAllocating++;
            });
            var runs = AutoplayRunner.Play(host, levels, 1, TextWriter.Null, AreaVisitSeconds);
            int won = runs?.FindAll(r => r.Won).Count ?? 0;
            report.Add("levels won", $"{won} of {levels} (frames {frames.Count}, {sw.Elapsed.TotalSeconds:0} s)");

            report.Add("managed bytes per frame while drawing (track and area)", string.Create(CultureInfo.InvariantCulture,
                $"{(double)drawBytes / Math.Max(1, drawFrames):0.0} B, {drawAllocating} of {drawFrames} frames allocate (target 0)"));
            report.Add("deformed meshes planned (split and look-alikes)", string.Create(CultureInfo.InvariantCulture,
                $"{window.Gpu.PlansMade} plans, {window.Gpu.PlanTime.TotalMilliseconds:0.0} ms in all, the longest {window.Gpu.LongestPlan.TotalMilliseconds:0.00} ms"));
            double firstSecond = frames.Count > 0 ? frames[0].at + 1.0 : 0;
            Summarise(report, "track", frames.FindAll(f => f.where == Where.Track));
            Summarise(report, "area", frames.FindAll(f => f.where == Where.Area));
            foreach (var (name, w) in new[] { ("track", Where.Track), ("area", Where.Area) })
            {
                var draws = new List<double>();
                var merged = new List<double>();
                var far = new List<double>();
                var farSkinned = new List<double>();
                for (int i = 0; i < frames.Count; i++)
                    if (frames[i].where == w) { draws.Add(detail[i].draws); merged.Add(detail[i].merged); far.Add(detail[i].far); farSkinned.Add(detail[i].farSkinned); }
                if (draws.Count == 0) continue;
                report.Add($"{name} mesh draws per frame", string.Create(CultureInfo.InvariantCulture,
                    $"median {BenchReport.Median(draws.ToArray()):0}, p99 {BenchReport.Percentile(draws.ToArray(), 0.99):0}; renderers inside merged meshes median {BenchReport.Median(merged.ToArray()):0}; merged meshes drawn as far look-alikes mean {far.Average():0.0}; deformed pieces drawn as look-alikes mean {farSkinned.Average():0.0}"));
            }
            if (probe is not null)
                foreach (var w in new[] { "track", "area" })
                    foreach (var (key, v) in probe.Totals.Where(kv => kv.Key.where == w).OrderByDescending(kv => kv.Value.calls).Take(20))
                        report.Add($"{w} {key.phase} {key.source}", string.Create(CultureInfo.InvariantCulture, $"{v.bytes} B in {v.calls} frames, most {v.max} B"));
            SlowStretch(report, frames, load);
            SkinnedSkipped(report, frames, load);
            ReportParts(report, parts);
            var all = new List<(double ms, long bytes, Where where, double at, double logic, int uploads, int bakes, int sinceRedraws)>();
            for (int i = 0; i < frames.Count; i++)
                if (frames[i].at > firstSecond) all.Add((frames[i].ms, frames[i].bytes, frames[i].where, frames[i].at, detail[i].logic, detail[i].uploads, detail[i].bakes, detail[i].sinceRedraws));
            double median = BenchReport.Median(all.ConvertAll(f => f.ms).ToArray());
            var hitches = all.FindAll(f => f.ms > 2 * median);
            hitches.Sort((a, b) => b.ms.CompareTo(a.ms));
            report.Add("frames over 2x the median after the first second", $"{hitches.Count} of {all.Count} (median {median:0.0} ms; target 0)");
            for (int i = 0; i < Math.Min(8, hitches.Count); i++)
                report.Add($"  hitch {i + 1}", string.Create(CultureInfo.InvariantCulture, $"{hitches[i].ms:0.0} ms at {hitches[i].at:0.0} s ({hitches[i].where}): game logic {hitches[i].logic:0.0} ms, {hitches[i].uploads} meshes and textures uploaded, {hitches[i].bakes} merged meshes baked{(hitches[i].sinceRedraws < 5 ? $", {hitches[i].sinceRedraws} frames after the bench's own redraws" : "")}"));
            foreach (var (name, replay) in new[] { ("the same draws", bare), ("one draw per renderer", plain) })
            {
                if (replay.Ours.Count == 0) continue;
                double ours = BenchReport.Median(replay.Ours.ToArray()), theirs = BenchReport.Median(replay.Theirs.ToArray());
                report.Add($"replayed frames: engine / bare loop ({name}) median", string.Create(CultureInfo.InvariantCulture,
                    $"{ours:0.00} / {theirs:0.00} ms = {ours / theirs:0.00}x over {replay.Theirs.Count} bare frames, {replay.Meshes} meshes last"));
                // A bare loop with the same slow frames says the tail is the software renderer's, not the engine's.
                report.Add($"  their p99 and max, ours", string.Create(CultureInfo.InvariantCulture,
                    $"bare {BenchReport.Percentile(replay.Theirs.ToArray(), 0.99):0.0} / {replay.Theirs.Max():0.0} ms, engine {BenchReport.Percentile(replay.Ours.ToArray(), 0.99):0.0} / {replay.Ours.Max():0.0} ms"));
            }
            bare.Dispose();
            plain.Dispose();
        }
        finally
        {
            host.Backend = null;
            host.Dispose();
            window.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private const int PartsEvery = 180, PartsRepeats = 3;

    private enum AreaPart { All, None, StillOnly }

    private static readonly (string name, bool postPass, bool canvases, bool plainBricks, bool fullDetail, AreaPart area)[] PartVariants =
    {
        ("whole frame", true, true, false, false, AreaPart.All),
        ("without the post pass", false, true, false, false, AreaPart.All),
        ("without the canvases", true, false, false, false, AreaPart.All),
        ("bricks as plain 12-triangle boxes, one draw each", true, true, true, false, AreaPart.All),
        ("far merged meshes in full detail", true, true, false, true, AreaPart.All),
        ("without the management area beyond the finish", true, true, false, false, AreaPart.None),
        ("without the area's skinned figures (girls, bed)", true, true, false, false, AreaPart.StillOnly),
    };

    private static bool AreaGirl(Renderer r) => r is SkinnedMeshRenderer && InTheArea(r);

    // The management area waits beyond the finish and is in view, far off, from most of the track.
    private static bool InTheArea(Renderer r)
    {
        if (GameLogic.Existing?.SLGTrans is not { } area) return false;
        for (var t = r.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, area)) return true;
        return false;
    }

    /// <summary>
    /// Stands in for every brick of the walls and stacks a plain box of the same size, drawn on its own: what the
    /// rounded bricks' triangles cost against their draws.
    /// </summary>
    private sealed class PlainBricks
    {
        private readonly Dictionary<Mesh, Mesh> _boxes = new(ReferenceEqualityComparer.Instance);

        public PlainBricks() => StandIn = Pick;

        public Func<MeshRenderer, Mesh?> StandIn { get; }

        private Mesh? Pick(MeshRenderer r)
        {
            if (r.gameObject.name != "Brick" || r.Mesh is not { } mesh) return null;
            if (_boxes.TryGetValue(mesh, out var box)) return box;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            box = new MeshBuilder().AddBox(max - min, (min + max) * 0.5f).ToMesh("plain brick");
            _boxes[mesh] = box;
            return box;
        }
    }

    // The track frames drawn again in each variant: medians over the whole track and per level, and each variant's
    // difference to the whole frame drawn in the same round (the same spot, moments apart), whose median shrugs off
    // the machine's load better than a difference of medians.
    private static void ReportParts(BenchReport report, List<(int level, int variant, double ms, int round, int triangles, int draws)> parts)
    {
        if (parts.Count == 0) return;
        var levels = new SortedSet<int>();
        var whole = new Dictionary<int, double>();
        foreach (var p in parts)
        {
            levels.Add(p.level);
            if (p.variant == 0) whole[p.round] = p.ms;
        }
        for (int v = 0; v < PartVariants.Length; v++)
        {
            var all = parts.FindAll(p => p.variant == v).ConvertAll(p => p.ms).ToArray();
            var perLevel = new List<string>();
            foreach (int level in levels)
            {
                var ms = parts.FindAll(p => p.variant == v && p.level == level).ConvertAll(p => p.ms).ToArray();
                if (ms.Length == 0) continue;
                string line = string.Create(CultureInfo.InvariantCulture, $"L{level} {BenchReport.Median(ms):0.00}");
                if (v > 0)
                {
                    var diff = parts.FindAll(p => p.variant == v && p.level == level).ConvertAll(p => p.ms - whole[p.round]).ToArray();
                    line += string.Create(CultureInfo.InvariantCulture, $" ({BenchReport.Median(diff):+0.00;-0.00;0.00})");
                }
                perLevel.Add(line);
            }
            var mine = parts.FindAll(p => p.variant == v);
            report.Add($"track drawn again: {PartVariants[v].name}", string.Create(CultureInfo.InvariantCulture,
                $"median {BenchReport.Median(all):0.00} ms over {all.Length}; {string.Join(", ", perLevel)}; triangles {BenchReport.Median(mine.ConvertAll(p => (double)p.triangles).ToArray()):0}, draws {BenchReport.Median(mine.ConvertAll(p => (double)p.draws).ToArray()):0} (medians)"));
        }
    }

    private readonly record struct FrameLoad(int Level, int Triangles, int Transparent, int Particles, int Shadows, int Culled, int SkinnedCulled);

    // How often a skinned piece was out of view, so left undeformed: on the track and in the area.
    private static void SkinnedSkipped(BenchReport report, List<(double ms, long bytes, Where where, double at, long engine)> frames, List<FrameLoad> load)
    {
        string Part(Where w)
        {
            long pieces = 0;
            int count = 0, some = 0;
            for (int i = 0; i < frames.Count; i++)
            {
                if (frames[i].where != w) continue;
                count++;
                pieces += load[i].SkinnedCulled;
                if (load[i].SkinnedCulled > 0) some++;
            }
            return string.Create(CultureInfo.InvariantCulture, $"{w}: {(count == 0 ? 0 : (double)pieces / count):0.00} a frame, {some} of {count} frames skip some");
        }
        report.Add("skinned pieces out of view, not deformed", $"{Part(Where.Track)}; {Part(Where.Area)}");
    }

    // The slowest three seconds of track play against the whole track: which level, and what the frames drew.
    private static void SlowStretch(BenchReport report, List<(double ms, long bytes, Where where, double at, long engine)> frames, List<FrameLoad> load)
    {
        const double Span = 3.0;
        int bestStart = -1, bestEnd = -1;
        double bestMedian = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].where != Where.Track) continue;
            var ms = new List<double>();
            int j = i;
            for (; j < frames.Count && frames[j].at < frames[i].at + Span; j++)
                if (frames[j].where == Where.Track) ms.Add(frames[j].ms);
            if (ms.Count < 30) continue;
            double m = BenchReport.Median(ms.ToArray());
            if (m > bestMedian) { bestMedian = m; bestStart = i; bestEnd = j; }
            // Step about a tenth of a second; the windows overlap.
            while (i + 1 < frames.Count && frames[i + 1].at < frames[i].at + 0.1) i++;
        }
        if (bestStart < 0) return;
        string Describe(Func<int, bool> pick)
        {
            var tris = new List<double>(); var transparent = new List<double>(); var particles = new List<double>();
            var shadows = new List<double>(); var culled = new List<double>(); var skinCulled = new List<double>(); var levels = new SortedSet<int>();
            for (int i = 0; i < frames.Count; i++)
            {
                if (frames[i].where != Where.Track || !pick(i)) continue;
                var l = load[i];
                tris.Add(l.Triangles); transparent.Add(l.Transparent); particles.Add(l.Particles); shadows.Add(l.Shadows); culled.Add(l.Culled); skinCulled.Add(l.SkinnedCulled);
                levels.Add(l.Level);
            }
            return string.Create(CultureInfo.InvariantCulture,
                $"level {string.Join(",", levels)}: triangles {BenchReport.Median(tris.ToArray()):0}, blended parts {BenchReport.Median(transparent.ToArray()):0}, particles {BenchReport.Median(particles.ToArray()):0}, shadows {BenchReport.Median(shadows.ToArray()):0}, culled {BenchReport.Median(culled.ToArray()):0} (skinned {BenchReport.Median(skinCulled.ToArray()):0}, mean {(skinCulled.Count == 0 ? 0 : skinCulled.Average()):0.0}) (medians)");
        }
        report.Add("slowest 3 s of track", string.Create(CultureInfo.InvariantCulture,
            $"{frames[bestStart].at:0.0}–{frames[bestEnd - 1].at:0.0} s, median {bestMedian:0.00} ms; {Describe(i => i >= bestStart && i < bestEnd)}"));
        report.Add("  whole track", Describe(_ => true));
        var byLevel = new SortedDictionary<int, List<double>>();
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].where != Where.Track) continue;
            if (!byLevel.TryGetValue(load[i].Level, out var list)) byLevel[load[i].Level] = list = new List<double>();
            list.Add(frames[i].ms);
        }
        foreach (var (level, list) in byLevel)
            report.Add($"  level {level} track", string.Create(CultureInfo.InvariantCulture,
                $"{list.Count} frames: median {BenchReport.Median(list.ToArray()):0.00} ms, p99 {BenchReport.Percentile(list.ToArray(), 0.99):0.00} ms"));
    }

    private static void Summarise(BenchReport report, string what, List<(double ms, long bytes, Where where, double at, long engine)> frames)
    {
        if (frames.Count == 0) { report.Add(what, "no frames"); return; }
        var ms = frames.ConvertAll(f => f.ms).ToArray();
        long bytes = 0;
        int allocating = 0;
        foreach (var f in frames) { bytes += f.bytes; if (f.bytes > 0) allocating++; }
        report.Add($"{what} frames", string.Create(CultureInfo.InvariantCulture,
            $"{ms.Length}: median {BenchReport.Median(ms):0.00} ms, p99 {BenchReport.Percentile(ms, 0.99):0.00} ms, max {ms.Max():0.0} ms (target p99 <= 16.7)"));
        report.Add($"{what} managed bytes per frame", string.Create(CultureInfo.InvariantCulture,
            $"{(double)bytes / frames.Count:0} B, {allocating} of {frames.Count} frames allocate (target 0)"));
        // The same frames measured inside the engine's frame, as headless: without the bot steering between frames.
        long engine = 0;
        int engineAllocating = 0;
        foreach (var f in frames) { engine += f.engine; if (f.engine > 0) engineAllocating++; }
        report.Add($"{what} managed bytes per frame inside the engine's frame", string.Create(CultureInfo.InvariantCulture,
            $"{(double)engine / frames.Count:0} B, {engineAllocating} of {frames.Count} frames allocate (target 0)"));
    }

    /// <summary>Records one engine frame's mesh draws and draws them again with nothing but Raylib-cs calls.</summary>
    private sealed class BareReplay : IDisposable
    {
        private readonly RaylibBackend _window;
        private readonly LitShader _shader = new();
        private Raylib_cs.Material _material;
        private readonly List<SceneRenderer.RecordedDraw> _recorded = new(512);
        private SceneRenderer.RecordedDraw[] _draws = Array.Empty<SceneRenderer.RecordedDraw>();
        private Matrix4x4 _view;
        private float _fov, _near, _far;
        private Vector3 _camPos;
        private Raylib_cs.Color _background;
        private bool _armed;
        private readonly bool _plain;

        public BareReplay(RaylibBackend window, bool plain)
        {
            _window = window;
            _plain = plain;
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
        }

        public List<double> Ours { get; } = new();
        public List<double> Theirs { get; } = new();
        public int Meshes => _draws.Length;
        public bool HasFrame => _draws.Length > 0;

        /// <summary>Records the frame about to be drawn (taken at the next call).</summary>
        public void Arm(bool on)
        {
            if (_armed && _recorded.Count > 0 && Camera.main is { } cam)
            {
                _draws = _recorded.ToArray();
                _view = cam.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
                _fov = cam.fieldOfView; _near = cam.nearClipPlane; _far = cam.farClipPlane;
                _camPos = cam.transform.position;
                _background = SceneRenderer.ToRl(cam.backgroundColor);
            }
            _recorded.Clear();
            _armed = on;
            if (_plain) _window.Scene.PlainRecording = on ? _recorded : null;
            else _window.Scene.Recording = on ? _recorded : null;
        }

        public void Replay(int frames)
        {
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                Frame();
                Theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        private void Frame()
        {
            int w = _window.RenderWidth, h = _window.RenderHeight;
            RL.BeginDrawing();
            RL.ClearBackground(_background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            double top = _near * Math.Tan(_fov * Math.PI / 360.0);
            double right = top * w / h;
            Rlgl.Frustum(-right, right, -top, top, _near, _far);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            RL.SetShaderValue(_shader.Shader, _shader.LightDirLoc, Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.LightColorLoc, Vector3.One, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.AmbientLoc, new Vector3(0.55f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.ViewPosLoc, _camPos, ShaderUniformDataType.Vec3);
            bool depth = true;
            for (int i = 0; i < _draws.Length; i++)
            {
                ref var d = ref _draws[i];
                if (d.DepthWrites != depth)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (d.DepthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    depth = d.DepthWrites;
                }
                RL.SetShaderValue(_shader.Shader, _shader.TexTransformLoc, d.TexTransform, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(_shader.Shader, _shader.LitAmountLoc, d.Lit, ShaderUniformDataType.Float);
                MaterialMaps.SetAlbedo(ref _material, d.Color, d.Texture);
                RL.DrawMesh(d.Part, _material, d.Transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            RL.EndMode3D();
            RL.EndDrawing();
        }

        /// <summary>The engine's own frame time for the same scene, taken around the replay for the ratio.</summary>
        public void AddOurs(double ms) => Ours.Add(ms);

        public void Dispose()
        {
            if (_plain) _window.Scene.PlainRecording = null;
            else _window.Scene.Recording = null;
            _shader.Dispose();
        }
    }
}
