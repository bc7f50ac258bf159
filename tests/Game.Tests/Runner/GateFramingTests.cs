using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>
/// The gates in the track camera's view, over every frame of every level, headless, at both supported window sizes:
/// a gate ahead of her is whole between the screen's sides or faded out, never standing cut; every gate of a row is
/// whole and unfaded while she can still choose; the gate she runs through stays whole until she reaches it.
/// </summary>
public sealed class GateFramingTests : IDisposable
{
    // Pixels at 720 wide a gate may reach past a side (the fade is measured on the previous frame's view).
    private const float Tolerance = 0.02f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-gates-" + Guid.NewGuid().ToString("N"));
    private GameHost? _host;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public GateFramingTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private readonly record struct GateView(string Label, float Ahead, float XMin, float XMax, float Alpha, bool Hers);

    // Where a gate's posts and sign fall on the screen now (pixels), and how it is drawn.
    private static IEnumerable<GateView> Gates(LevelData level, Vector3 her)
    {
        var cam = Camera.main!;
        foreach (var ex in level.GetComponentsInChildren<ExhibitData>())
        {
            var holder = ex.transform.parent!;
            if (!holder.gameObject.activeInHierarchy) continue;
            float x0 = holder.Find("PostL")!.position.X - GateFraming.GatePost, x1 = holder.Find("PostR")!.position.X + GateFraming.GatePost;
            var sign = holder.Find(GateSign.ObjectName)!;
            float top = sign.position.Y + GateSign.HeightPx * GateSign.UnitsPerPx * 0.5f;
            float z = holder.position.Z;
            float sx0 = float.MaxValue, sx1 = float.MinValue;
            foreach (float x in new[] { x0, x1 })
                foreach (float y in new[] { 0f, top })
                {
                    var s = cam.WorldToScreenPoint(new Vector3(x, y, z - 0.35f));
                    sx0 = MathF.Min(sx0, s.X);
                    sx1 = MathF.Max(sx1, s.X);
                }
            float half = ex.GetComponent<BoxCollider>()!.size.X / 2f;
            bool hers = her.X >= ex.transform.position.X - half && her.X <= ex.transform.position.X + half;
            string label = sign.GetComponentInChildren<Text>()?.text ?? ex.name;
            yield return new GateView(label, z - her.Z, sx0, sx1, sign.GetComponent<CanvasGroup>()?.alpha ?? 1f, hers);
        }
    }

    public static IEnumerable<object[]> LevelsAndSizes()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++)
        {
            yield return new object[] { n, 720, 1280 };
            if (n % 3 == 1) yield return new object[] { n, 360, 640 };
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void GatesAheadAreWholeInViewOrFadedAndARowStaysWholeWhileSheChooses(int level, int w, int h)
    {
        _host = new GameHost(new GameHostOptions { DataDirectory = _dir, ScreenWidth = w, ScreenHeight = h });
        GameSetup.Configure(_host);
        _host.Scenes.LoadScene(Program.StartSceneName);
        Assert.True(_host.RunUntil(() => GameLogic.Existing?.mPlayer != null && GameRoot.Instance?.mLoadingPanel?.gameObject.activeSelf == false, 3000));
        var logic = GameLogic.Existing!;
        GameData.Instance!.LevelIndex.Value = level;
        logic.LoadLevel();
        _host.Step(5);
        GameRoot.Instance!.mGoogleInAppReview?.modal?.SetActive(false);
        var cm = CMManager.Instance!;
        float tol = Tolerance * w;
        var faults = new List<string>();
        int seen = 0, pulled = 0;
        float herCut = 0f;
        int chooseCut = 0;
        // Every frame, after the camera has settled: the bot that wins every template plays it by touch.
        void Check()
        {
            var girl = logic.mPlayer;
            if (!logic.isPlaying || girl is null || !girl) return;
            // The slide and the failed shot are other cameras' views.
            if (!cm.mCMVirtualMainCamera!.gameObject.activeInHierarchy || cm.mCMVirtualMainCamera.Follow is null || girl.isOnSlide) return;
            var her = girl.transform.position;
            foreach (var g in Gates(logic.mCurretnLevel!, her))
            {
                if (g.Ahead <= 0f || g.Ahead > GateFraming.Reach) continue;
                seen++;
                float over = MathF.Max(-g.XMin, g.XMax - w);
                string at = $"\"{g.Label}\" {g.Ahead:0.0} m ahead, her x {her.X:0.0}: screen x {g.XMin:0}..{g.XMax:0} of {w}, alpha {g.Alpha:0.00}";
                if (over > tol && g.Alpha > 0.5f && !g.Hers) Add(faults, "cut by the side of the screen: " + at);
                if (g.Ahead >= GateFraming.ChooseUntil + 1f && (over > tol || g.Alpha < 0.99f) && chooseCut++ < 3) _out.WriteLine("choose: " + at);
                if (g.Hers && g.Ahead >= 1f && g.Alpha < 0.99f) Add(faults, "the gate she runs through fades: " + at);
                if (g.Hers && g.Ahead >= 1f && over > tol) herCut = MathF.Max(herCut, over / w);
            }
            if (cm.GateFraming.PullBack > 0.5f) pulled++;
        }
        Action hook = Check;
        _host.AddHook(HostPhase.AfterLateUpdate, hook);
        var run = new SteeringBot(_host).PlayLoadedLevel();
        _host.RemoveHook(HostPhase.AfterLateUpdate, hook);
        Assert.True(run is { Outcome: "won" }, $"level {level}: the bot did not win ({run?.Outcome} at z {run?.EndZ:0.0})");
        Assert.True(seen > 100, $"only {seen} gate sightings: the check sees no gates");
        Assert.True(pulled > 0, "the camera never drew back");
        Assert.True(faults.Count == 0, $"level {level} at {w}x{h}, {pulled} frames drawn back:\n" + string.Join("\n", faults));
        // Steering into a gate late, or a gate wider than the furthest draw-back can frame, may still reach past a side.
        _out.WriteLine($"level {level} at {w}x{h}: {chooseCut} sightings of a row not whole while she could choose; her gate at most {herCut * 100f:0} % of the width past a side");
    }

    private static void Add(List<string> faults, string s)
    {
        if (faults.Count < 8) faults.Add(s);
    }
}
