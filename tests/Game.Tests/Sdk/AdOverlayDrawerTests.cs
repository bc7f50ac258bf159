/*
 * Draws the demo advert overlay into a painter that records text, to check the countdown wording
 * and that drawing allocates no memory. The network reads its time from _now, so a test moves the
 * clock, ticks the network and draws, in that order, to get one frame. Play repeats this in
 * quarter-second frames and returns the texts seen together with the largest allocation of a
 * single drawing.
 */
using System.Numerics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>The advert overlay as a painter sees it, frame by frame on a clock the test moves.</summary>
public class AdOverlayDrawerTests
{
    private DateTime _now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly DemoAdNetwork _network;
    private readonly DemoAdOverlayDrawer _drawer;
    private readonly TextPainter _painter = new();

    public AdOverlayDrawerTests()
    {
        _network = InstantDemoAds.Ready(() => _now);
        _drawer = new DemoAdOverlayDrawer(() => _network);
        // A first drawing outside the measurement takes the one-off costs, such as the font object
        // that LoadFont creates.
        _drawer.Draw(null!, _painter);
    }

    /// <summary>Plays the advert on screen for <paramref name="seconds"/>, drawing every frame; the texts of each frame and the most bytes one drawing made.</summary>
    private (List<string> texts, long most) Play(double seconds)
    {
        var texts = new List<string>(1024);
        // Keeping the maximum means that a single allocating frame is enough to fail the test.
        long most = 0;
        for (double t = 0; t < seconds; t += 0.25)
        {
            _now = _now.AddSeconds(0.25);
            _network.Tick();
            _painter.Texts.Clear();
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it. Ticking the network stays outside the measured span.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _drawer.Draw(null!, _painter);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - bytes);
            texts.AddRange(_painter.Texts);
        }
        return (texts, most);
    }

    [Fact]
    public void AnAdvertsTextsFollowItsCountdownAndItsFramesMakeNoGarbage()
    {
        _network.ShowInterstitial("i");
        _network.Tick();
        // Drawn once before Play, so that work done on an advert's first frame is not measured.
        _drawer.Draw(null!, _painter);
        // 5.5 s make 22 frames. Seconds are rounded up: after 0.25 s the close is 1.75 s away and
        // reads 2 s. From 2 s on the text counts down the remaining 3 s, and from 5 s it offers
        // the close without a number.
        var (inter, interBytes) = Play(5.5);
        Assert.True(_network.Close());

        _now = _now.AddSeconds(1);
        _network.Tick();
        _network.ShowRewardedAd("r");
        _network.Tick();
        _drawer.Draw(null!, _painter);
        Assert.Contains("Reward in 8 s - closing now forfeits it", _painter.Texts);
        // 8.5 s run past the 8 s countdown, so the last frames show the reward as earned.
        var (reward, rewardBytes) = Play(8.5);

        Assert.Contains("DemoNet demo advert", inter);
        // Distinct folds the repeated frames of each second into one text, leaving the wording in
        // the order it appeared.
        Assert.Equal(new[] { "You can close the advert in 2 s", "You can close the advert in 1 s", "Advert ends in 3 s - you may close it",
            "Advert ends in 2 s - you may close it", "Advert ends in 1 s - you may close it", "You may close the advert" },
            inter.Where(t => t.Contains("close the advert") || t.StartsWith("Advert ends", StringComparison.Ordinal)).Distinct());
        Assert.Equal(new[] { "Reward in 8 s - closing now forfeits it", "Reward in 7 s - closing now forfeits it" },
            reward.Where(t => t.StartsWith("Reward in", StringComparison.Ordinal)).Distinct().Take(2));
        Assert.Contains("Reward earned!", reward);
        Assert.DoesNotContain(reward, t => t.StartsWith("Advert ends", StringComparison.Ordinal) || t.StartsWith("You can close", StringComparison.Ordinal));
        Assert.Equal(0, interBytes);
        Assert.Equal(0, rewardBytes);
    }

    private sealed class TextPainter : IOverlayPainter
    {
        /// <summary>
        /// The room for 64 texts is reserved up front, because a list growing during Draw would
        /// count as garbage made by the drawer.
        /// </summary>
        public readonly List<string> Texts = new(64);
        public int Width => 720;
        public int Height => 1280;
        public void FillRect(Rect r, Color32 colour) { }
        public void FillRect(int x, int y, int width, int height, Color32 colour) { }
        public void StrokeRect(Rect r, float thickness, Color32 colour) { }
        public void FillRoundedRect(Rect r, float roundness, int segments, Color32 colour) { }
        public void FillGradientV(int x, int y, int width, int height, Color32 top, Color32 bottom) { }
        public void FillCircle(Vector2 centre, float radius, Color32 colour) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color32 colour) { }
        public OverlayFont? LoadFont(string path, int atlasSize, out string? problem)
        {
            problem = null;
            return new OverlayFont(1);
        }
        /// <summary>
        /// A character is taken as half the text size wide, so 10 characters at size 20 measure
        /// 100; layout works without a real font.
        /// </summary>
        public Vector2 MeasureText(OverlayFont font, string text, float size, float spacing) => new(text.Length * size * 0.5f, size);
        public void DrawText(OverlayFont font, string text, Vector2 topLeft, float size, float spacing, Color32 colour) => Texts.Add(text);
        public int MeasureText(string text, int size) => text.Length * size / 2;
        public void DrawText(string text, int x, int y, int size, Color32 colour) => Texts.Add(text);
    }
}
