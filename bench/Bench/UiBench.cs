/*
 * Measures what the interface costs per frame and at start-up, adding each figure to the shared
 * BenchReport. Run goes through three stages, each building its own GameHost: one without a
 * window, then, only if there is a display, one that draws and one that times a start from
 * nothing. The first two fill the game panel through the same AddElements, so their figures
 * describe the same load. The drawing stage swaps the canvas renderer for a TimedDrawer that wraps
 * it, which separates the canvas's share from the whole frame.
 */
using System.Diagnostics;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// The interface: the game panel plus 50 more elements (shapes, pictures, labels, radial and bar fills), at 720×1280.
/// Headless: layout and drawing order per frame, and bytes allocated per frame. In a window (Xvfb): the canvas
/// drawer's time per frame, allocations of a whole drawn frame, and the time from start to the first frame of the
/// loading panel and to the game panel.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "Ui";

    public void Run(BenchReport report)
    {
        Headless(report);
        // The headless figures are already in the report here, so a machine without a display
        // loses only the window rows.
        if (!DisplayCheck.HasDisplay()) { report.Add("window", "skipped: " + DisplayCheck.NoDisplayMessage); return; }
        Windowed(report);
        ColdStart(report);
    }

    private static void AddElements(Transform parent)
    {
        for (int i = 0; i < 50; i++)
        {
            // Ten columns 66 apart and five rows 70 apart. For i = 23 that is column 3, row 2, so
            // (-102, -160), and 23 % 5 = 3 makes it a radial fill. Each of the five kinds appears
            // ten times.
            var pos = new Vector2(-300 + (i % 10) * 66, -300 + (i / 10) * 70);
            switch (i % 5)
            {
                case 0: UiKit.Shape("S" + i, parent, UiKit.Center, pos, new Vector2(56, 56), UiPalette.Pink, 16).shadowColor = UiPalette.Shadow; break;
                case 1: UiKit.Picture("P" + i, parent, UiKit.Center, pos, new Vector2(56, 56), UiSprites.Coin); break;
                case 2: UiKit.Label("L" + i, parent, UiKit.Center, pos, new Vector2(60, 40), "x" + i, 28, UiPalette.Plum, true); break;
                case 3:
                    var r = UiKit.Shape("R" + i, parent, UiKit.Center, pos, new Vector2(56, 56), UiPalette.Gold, 28);
                    r.type = ImageType.Filled; r.fillMethod = FillMethod.Radial360; r.fillAmount = 0.66f;
                    break;
                default:
                    var b = UiKit.Shape("B" + i, parent, UiKit.Center, pos, new Vector2(60, 20), UiPalette.Mint, 10);
                    b.type = ImageType.Filled; b.fillAmount = 0.4f;
                    break;
            }
        }
    }

    private static void Headless(BenchReport report)
    {
        using var host = new GameHost();
        UiSetup.Register(host);
        var root = StartSceneBuilder.Build(isDebug: true);
        AddElements(root.mGamePanel!.transform);
        host.Step(30);
        var ui = UIRuntime.For(host);
        // Times Refresh alone, whereas the allocation figure below covers a whole RunFrame, game
        // logic included.
        var t = BenchReport.Time(200, 2000, ui.Refresh);
        report.Add("headless layout+order per frame, median", BenchReport.Median(t), "ms");
        report.Add("headless layout+order per frame, p99", BenchReport.Percentile(t, 0.99), "ms");
        report.Add("graphics in the drawing order", ui.drawList.Count, "");
        report.Add("headless frame alloc", BenchReport.AllocatedPerCall(600, () => host.RunFrame()), "bytes/frame");
    }

    private static void Windowed(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var window = BenchWindow.Open();
        try
        {
            host.Backend = window;
            UiSetup.Register(host);
            var root = StartSceneBuilder.Build(isDebug: true);
            AddElements(root.mGamePanel!.transform);
            // Relies on the canvas renderer being the last overlay at this point; with another
            // drawer there the cast throws.
            var drawer = (CanvasRenderer)window.OverlayDrawers[^1];
            var timed = new TimedDrawer(drawer);
            // The wrapper calls the renderer itself, so leaving the renderer registered as well
            // would draw the canvas twice a frame.
            window.RemoveOverlay(drawer);
            window.AddOverlay(timed);
            host.Step(60);
            // Drops the samples of the settling frames, so the drawer's median and p99 cover the
            // same 300 frames as the window's.
            timed.Samples.Clear();
            var frames = BenchReport.Time(0, 300, () => host.RunFrame());
            // Copied before the allocation run below, whose frames also add samples.
            var d = timed.Samples.ToArray();
            report.Add("window frame, median", BenchReport.Median(frames), "ms");
            report.Add("window frame, p99", BenchReport.Percentile(frames, 0.99), "ms");
            report.Add("canvas drawer, median", BenchReport.Median(d), "ms");
            report.Add("canvas drawer, p99", BenchReport.Percentile(d, 0.99), "ms");
            report.Add("elements drawn", drawer.ElementsDrawn, "");
            report.Add("window frame alloc", BenchReport.AllocatedPerCall(200, () => host.RunFrame()), "bytes/frame");
        }
        finally
        {
            // The host is disposed only when the method exits, after this block, so it has to let
            // go of the window before the window is disposed.
            host.Backend = null;
            window.Dispose();
        }
    }

    // Start-up as the game does it: window, set-up, start scene, frames until the loading panel and the game panel show.
    private static void ColdStart(BenchReport report)
    {
        // Started before the host and window exist, and never reset: each row is the total time so
        // far, not the length of its own step.
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 720, ScreenHeight = 1280, WallClock = new SystemWallClock(), LogSink = e => { if (e.Message.Contains(" ready in ")) report.Add("  " + e.Message, ""); } });
        var window = BenchWindow.Open();
        try
        {
            report.Add("  window open", sw.Elapsed.TotalSeconds, "s");
            host.Backend = window;
            GameSetup.Configure(host);
            report.Add("  set-up done", sw.Elapsed.TotalSeconds, "s");
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var root = GameRoot.Instance!;
            report.Add("  start scene built", sw.Elapsed.TotalSeconds, "s");
            double last = sw.Elapsed.TotalSeconds;
            // The first frame is given all the time since the start, and later ones the time since
            // the previous reading, so the steps add up to real time. With readings of 1.20 and
            // 1.25 s, the second frame gets 0.05 s.
            host.RunFrame((float)last);
            report.Add("cold start to first loading frame (in process)", sw.Elapsed.TotalSeconds, "s");
            // The 30 s limit counts from the stopwatch's start, so set-up uses up part of it, and
            // it ends the loop if the panel never becomes active.
            while (!root.mGamePanel!.gameObject.activeSelf && sw.Elapsed.TotalSeconds < 30)
            {
                double now = sw.Elapsed.TotalSeconds;
                host.RunFrame((float)(now - last));
                last = now;
            }
            report.Add("cold start to game panel", sw.Elapsed.TotalSeconds, "s");
        }
        finally
        {
            host.Backend = null;
            window.Dispose();
        }
    }

    private sealed class TimedDrawer : IOverlayDrawer
    {
        private readonly CanvasRenderer _inner;
        /// <summary>
        /// Room for the 300 timed frames and the 200 of the allocation run, so that growing the
        /// list does not count as frame garbage.
        /// </summary>
        public readonly List<double> Samples = new(1024);
        public TimedDrawer(CanvasRenderer inner) { _inner = inner; }
        /// <summary>
        /// Passes on the renderer's order, so the wrapper takes the same place among the overlays.
        /// </summary>
        public int Order => _inner.Order;
        public void Draw(GameHost host, in OverlayFrame frame)
        {
            long t0 = Stopwatch.GetTimestamp();
            _inner.Draw(host, frame);
            // Raylib queues quads until its batch is flushed; without this, their submission would
            // fall outside the measured time.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }
}
