/*
 * Checks screen layout by comparing rectangles instead of pixels, while the real game runs in the
 * window. Tests begin with StartGame, which leaves a loaded level behind; the two level tests then
 * call Play and steer with RunnerBot or SteerTo, and the area test walks a loop with SetMoveDir.
 * ScreenLayoutProbe and GetScreenRect supply the rectangles, in pixels with y upwards. The
 * sweeping tests collect faults and also count sightings, so a check that saw no signs cannot
 * pass.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// The layout a player sees, checked as properties in the real window at both supported sizes: the gates' names
/// never under the HUD while she walks up to them, the girl inside the view (also at the very edge of the track),
/// and on the failed panel the girl in view and not under its card.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreenLayoutTests
{
    // Rectangles may touch by this much (pixels at 720 wide) before it counts as covering.
    private const float Tolerance = 1.5f;
    private readonly WindowFixture _fx;

    public ScreenLayoutTests(WindowFixture fx) { _fx = fx; }

    private static GameLogic StartGame(GameHost host)
    {
        GameSetup.Configure(host);
        host.Scenes.LoadScene(Program.StartSceneName);
        // A missing GameRoot or loading panel makes the comparison null == false, which is false,
        // so the wait goes on until the panel exists and has been hidden.
        Assert.True(host.RunUntil(() => GameLogic.Existing?.mPlayer != null && GameRoot.Instance?.mLoadingPanel?.gameObject.activeSelf == false, 3000),
            "the level did not come up: " + string.Join(" | ", host.Log.Lines(LogLevel.Error)));
        return GameLogic.Existing!;
    }

    /// <summary>
    /// Needs StartGame first. LoadLevel takes no level number, so the index is set before it, and a
    /// level that is already current is not loaded again. Read the player and the current level
    /// after this call, as the callers do, because it may have loaded another level.
    /// </summary>
    private static GameLogic Play(GameHost host, int level)
    {
        var logic = GameLogic.Existing!;
        if (GameData.Instance!.LevelIndex.Value != level)
        {
            GameData.Instance.LevelIndex.Value = level;
            logic.LoadLevel();
        }
        host.Step(5);
        // Some levels open the review prompt first; it is not what is measured here.
        GameRoot.Instance!.mGoogleInAppReview?.modal?.SetActive(false);
        GameRoot.Instance.mGamePanel!.OnClickPlayBtn();
        return logic;
    }

    // Frames between measured ones run without drawing: software GL is slow, and the layout does not need pixels.
    private static void Quiet(GameHost host, RaylibBackend window, Action body)
    {
        host.Backend = null;
        // The window is attached again even when the body throws; otherwise later frames would go
        // on undrawn.
        try { body(); }
        finally { host.Backend = window; }
    }

    /// <summary>
    /// Scales the tolerance with the picture: 1 at a render width of 720 and 0.5 at 360, where 1.5
    /// pixels become 0.75.
    /// </summary>
    private static float Scale(RaylibBackend window) => window.RenderWidth / 720f;

    /// <summary>
    /// True when the two overlap by more than tol on both axes. With tol 1.5, a rectangle ending at
    /// x 100 does not cover one starting at 99 (98.5 &gt; 99 fails) but does cover one starting at
    /// 98.
    /// </summary>
    private static bool Covers(Rect a, Rect b, float tol) =>
        a.xMax - tol > b.xMin && a.xMin + tol < b.xMax && a.yMax - tol > b.yMin && a.yMin + tol < b.yMax;

    /// <summary>
    /// Writes the player's input fields directly, without the pointer. The step is capped, so a gap
    /// of 2 gives 0.35 and a gap of 0.2 gives 0.2, while 0.01 or less counts as no input. Outside
    /// normal running, on a slide or on a bridge, the input is cleared instead.
    /// </summary>
    private static void SteerTo(Player p, float x)
    {
        if (!p.isMove || p.isOnSlide || p.isOnBridge) { p.mActiveInput = false; p.xMove = 0f; return; }
        float step = Math.Clamp(x - p.transform.position.X, -0.35f, 0.35f);
        p.mActiveInput = MathF.Abs(step) > 0.01f;
        p.xMove = p.mActiveInput ? step * p.isForward : 0f;
        p.TargetX = x;
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void GateNamesStayClearOfTheHudForTheWholeApproachAndSheStaysInView(int w, int h)
    {
        _fx.WithHost((host, window) =>
        {
            var logic = StartGame(host);
            Play(host, 1);
            var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
            var signs = new List<ScreenLayoutProbe.SignOnScreen>();
            var hud = new List<Rect>();
            var faults = new List<string>();
            int measured = 0, signsSeen = 0;
            float tol = Tolerance * Scale(window);
            float finishZ = logic.mCurretnLevel!.finishPos.Z;
            // Each pass runs up to four undrawn frames and then one drawn frame that is measured.
            // The inner loop tests isPlaying too, so steering stops as soon as the level ends
            // within a batch.
            for (int f = 0; f < 60 * 90 && logic.isPlaying; f++)
            {
                var girl = logic.mPlayer!;
                // The last stretch hugs the left edge of the track.
                Quiet(host, window, () =>
                {
                    for (int i = 0; i < 4 && logic.isPlaying; i++)
                    {
                        if (girl.transform.position.Z > finishZ - 30f) SteerTo(girl, -LevelTemplate.TrackHalfWidth);
                        else bot.Steer(girl);
                        host.RunFrame(1f / 60f);
                    }
                });
                host.RunFrame(1f / 60f);
                measured++;
                ScreenLayoutProbe.GateSigns(signs);
                ScreenLayoutProbe.HudRects(hud);
                foreach (var s in signs)
                {
                    // Once she is at the gate its sign passes over her head and out of the top of the view.
                    if (s.Ahead < 3f || s.Screen.yMin > h) continue;
                    // Counted before the overlap test, so the total shows how often signs were
                    // really compared with the HUD.
                    signsSeen++;
                    foreach (var r in hud)
                        if (Covers(s.Screen, r, tol) && faults.Count < 5)
                            faults.Add($"\"{s.Label}\" {s.Ahead:0.0} m ahead at {s.Screen} is under the HUD element at {r}");
                }
                // No rectangle means she is behind the camera. Otherwise she must keep 4 % of the
                // width free on each side, which is x 28.8 to 691.2 at 720 wide, and stay within
                // the full height.
                if (ScreenLayoutProbe.GirlRect(girl.transform) is not { } g)
                    faults.Add($"the girl is behind the camera at z {girl.transform.position.Z:0.0}");
                else if (g.xMin < 0.04f * w || g.xMax > 0.96f * w || g.yMin < 0f || g.yMax > h)
                {
                    if (faults.Count < 5) faults.Add($"the girl at x {girl.transform.position.X:0.0}, z {girl.transform.position.Z:0.0} is at the edge of the view: {g}");
                }
            }
            Assert.False(logic.isPlaying, "the level did not end");
            // Guards against an empty success: 400 measured frames need at least 201 sightings,
            // and two signs in one frame count as two.
            Assert.True(signsSeen > measured / 2, $"only {signsSeen} sign sightings in {measured} frames: the probe does not see the signs");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }, w, h);
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void TheFailedPanelShowsTheGirlBelowItsCard(int w, int h)
    {
        _fx.WithHost((host, window) =>
        {
            var logic = StartGame(host);
            Play(host, 3);
            var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
            // Level 3 has a pit across the middle of the track at z 146: she walks straight into it.
            Quiet(host, window, () =>
            {
                for (int f = 0; f < 60 * 90 && logic.isPlaying; f++)
                {
                    var girl = logic.mPlayer!;
                    // The bot steers until z 125; the last 21 before the pit bring her to the
                    // middle of the track.
                    if (girl.transform.position.Z > 125f) SteerTo(girl, 0f); else bot.Steer(girl);
                    host.RunFrame(1f / 60f);
                }
            });
            var panel = GameRoot.Instance!.mFailedPanel!;
            // The loop also ends at the finish or at the frame limit, so this confirms that she
            // really failed.
            Assert.True(panel.gameObject.activeSelf, "she did not fail at the pit");
            // Measuring waits 1.5 seconds after the failure, then two drawn frames, so it does not
            // judge the panel's first moment.
            Quiet(host, window, () => host.StepSeconds(1.5));
            host.Step(2);
            var g = ScreenLayoutProbe.GirlRect(logic.mPlayer!.transform);
            Assert.True(g is not null, "the girl is behind the camera");
            var girlRect = g!.Value;
            Assert.True(girlRect.xMin >= 0f && girlRect.xMax <= w && girlRect.yMin >= 0f && girlRect.yMax <= h, $"the girl is not inside the view: {girlRect}");
            var card = panel.transform.Find("Card")!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(Covers(girlRect, card, Tolerance * Scale(window)), $"the panel's card {card} covers the girl {girlRect}");
            if (ScreenLayoutProbe.BannerRect() is { } banner)
                Assert.False(Covers(girlRect, banner, Tolerance * Scale(window)), $"the banner {banner} covers the girl {girlRect}");
            // A gate beside the pit is whole in the shot or faded out, not a sign cut off in a corner.
            foreach (var c in logic.mCurretnLevel!.GetComponentsInChildren<Canvas>())
            {
                // A canvas without a CanvasGroup counts as fully opaque. Signs under half alpha,
                // and below those wholly outside the view, are passed over; the rest may stick out
                // by 2 pixels at the left, right and top.
                if (c.gameObject.name != GateSign.ObjectName || (c.GetComponent<CanvasGroup>()?.alpha ?? 1f) < 0.5f) continue;
                var r = c.GetComponent<RectTransform>()!.GetScreenRect();
                if (r.xMax < 0f || r.xMin > w || r.yMax < 0f || r.yMin > h) continue;
                Assert.True(r.xMin >= -2f && r.xMax <= w + 2f && r.yMax <= h + 2f, $"the gate sign at {r} shows cut by the edge of the failed shot");
            }
        }, w, h);
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void AreaSignsAreWholeOnScreenOrFadedNeverCutByTheEdgesOrTheBanner(int w, int h)
    {
        _fx.WithHost((host, window) =>
        {
            StartGame(host);
            GameData.Instance!.CoinCount.Value = 2000;
            host.Input.KeyPress(KeyCode.J);
            var area = SLGManager.Existing!;
            Assert.True(host.RunUntil(() => area.IsInBusinessScene, 120), "the area did not open");
            var faults = new List<string>();
            int seen = 0;
            // Walk a loop round the area so signs pass every edge of the view.
            var dirs = new[] { new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 0.3f), new System.Numerics.Vector2(0, -1), new System.Numerics.Vector2(-1, 0.2f) };
            foreach (var d in dirs)
            {
                for (int f = 0; f < 90; f++)
                {
                    area.SetMoveDir(d);
                    host.RunFrame(1f / 60f);
                    // Four directions of 90 frames, measured every sixth frame, give 60 samples of
                    // the area.
                    if (f % 6 != 0) continue;
                    // The banner's top edge is the lower limit of the usable view; without a
                    // banner that is the bottom of the screen.
                    float bottom = ScreenLayoutProbe.BannerRect() is { } b ? b.yMax : 0f;
                    foreach (var c in EngineObject.FindObjectsOfType<Canvas>())
                    {
                        if (c.renderMode != RenderMode.WorldSpace || !c.gameObject.activeInHierarchy) continue;
                        float alpha = c.GetComponent<CanvasGroup>()?.alpha ?? 1f;
                        if (alpha < 0.5f) continue;
                        var r = c.GetComponent<RectTransform>()!.GetScreenRect();
                        // An empty rectangle would make the share below a division by zero.
                        if (r.width <= 0f || r.height <= 0f) continue;
                        seen++;
                        float ix = MathF.Max(0f, MathF.Min(r.xMax, w) - MathF.Max(r.xMin, 0f));
                        float iy = MathF.Max(0f, MathF.Min(r.yMax, h) - MathF.Max(r.yMin, bottom));
                        // Share of the sign's area that is not visible. A 100 by 50 sign with 20
                        // pixels past the right edge gives 1 - 80 × 50 / 5000 = 0.2, a fault; with
                        // 10 pixels it is 0.1 and passes. A sign wholly outside gives 1, so it
                        // must have faded below half alpha.
                        float outside = 1f - ix * iy / (r.width * r.height);
                        if (outside > 0.15f && faults.Count < 5)
                            faults.Add($"\"{c.gameObject.name}\" shows at {alpha:0.00} with {outside * 100f:0} % of it off screen or under the banner: {r}");
                    }
                }
            }
            area.SetMoveDir(System.Numerics.Vector2.Zero);
            Assert.True(seen >= 5, $"only {seen} sign sightings: the check sees no signs");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }, w, h);
    }
}
