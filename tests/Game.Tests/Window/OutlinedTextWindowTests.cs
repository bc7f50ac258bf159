/*
 * Draws outlined labels on a pale backdrop in the real window and checks them by counting pixels.
 * One test draws the same label by both outline methods, switched with OutlinesByCopies, and
 * compares the two pictures. Another changes text and colour between two captures, and the last
 * measures the memory allocated by repeated draws. UiSetup.Register runs before a label is made in
 * each test, and a few steps pass before anything is measured.
 */
using System.Numerics;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Outlined labels drawn in one quad per glyph look as they did drawn as eight shifted copies, follow their
/// text and colours from one frame to the next, and draw without allocating.</summary>
[Collection(WindowCollection.Name)]
public class OutlinedTextWindowTests
{
    private static readonly Color Plum = new(0.23f, 0.1f, 0.2f, 1f);

    private readonly WindowFixture _fx;
    public OutlinedTextWindowTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// White text on a pale pink backdrop leaves the outline as the only dark or strongly coloured
    /// thing in the picture, and the pixel counts below depend on that. Text colour and backdrop
    /// must stay out of their ranges.
    /// </summary>
    private static Text OutlinedLabel(string text, int fontSize, bool bold, Color outline, float width, TextAnchor align)
    {
        var canvas = UiKit.ScreenCanvas("Canvas", null, 0);
        UiKit.Backdrop("Bg", canvas.transform, new Color(0.97f, 0.85f, 0.93f), new Color(0.97f, 0.85f, 0.93f));
        var label = UiKit.Label("Label", canvas.transform, UiKit.Center, Vector2.Zero, new Vector2(640, 400), text, fontSize, Color.white, bold, align);
        label.outlineColor = outline;
        label.outlineWidth = width;
        return label;
    }

    // Pixels whose channels differ by more than the tolerance, and pixels of the outline's hue (dark, reddish).
    private static (int differing, int outlined) Compare(FrameCapture a, FrameCapture b, int tolerance)
    {
        // Outline pixels are counted in the first picture only, so the order of the arguments
        // matters. The second picture is read at the first one's coordinates and must be at least
        // as large.
        int differing = 0, outlined = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // One channel beyond the tolerance is enough to count a pixel as different: with a
                // tolerance of 6, a step from 100 to 106 still passes and 107 does not.
                if (Math.Abs(p.r - q.r) > tolerance || Math.Abs(p.g - q.g) > tolerance || Math.Abs(p.b - q.b) > tolerance) differing++;
                if (p.r < 150 && p.g < 110 && p.b < 140) outlined++;
            }
        return (differing, outlined);
    }

    [WindowTheory]
    [InlineData("PLAY", 90, true, 1f, 4f, TextAnchor.MiddleCenter)]  // a big title, opaque outline
    [InlineData("Drag to steer, grow and glow!", 26, true, 0.35f, 2f, TextAnchor.MiddleCenter)]  // a tip, see-through outline
    [InlineData("LEVEL 12\n+ 232 coins", 40, false, 0.55f, 2f, TextAnchor.UpperLeft)]  // two lines, regular face
    [InlineData("x2 x3 x5", 14, true, 0.4f, 2f, TextAnchor.LowerRight)]  // small text, a wide outline for its size
    public void AnOutlinedLabelLooksAsItDidDrawnAsEightCopies(string text, int fontSize, bool bold, float outlineAlpha, float width, TextAnchor align)
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            OutlinedLabel(text, fontSize, bold, new Color(Plum.r, Plum.g, Plum.b, outlineAlpha), width, align);
            host.Step(2);
            try
            {
                // The switch belongs to the window and not to the label, so the finally block
                // turns it off again for whatever is drawn next. Nothing else changes between the
                // two captures.
                window.OutlinesByCopies = true;
                var copies = FrameShot.Capture(host, window);
                window.OutlinesByCopies = false;
                var quads = FrameShot.Capture(host, window);

                var (differing, outlined) = Compare(quads, copies, 6);
                // Without this check, two pictures that both lack the outline would match
                // perfectly and pass.
                Assert.True(outlined > 40, $"the outline should show, {outlined} pixels of it seen");
                // Allows 2 % of the outline pixels plus two more: with 500 outline pixels, 12 may
                // differ. The fixed part keeps small labels from failing over a pixel or two.
                Assert.True(differing <= outlined / 50 + 2, $"{differing} pixels differ from the eight-copy outline ({outlined} outline pixels)");
            }
            finally { window.OutlinesByCopies = false; }
        });
    }

    [WindowFact]
    public void ALabelWhoseTextOrOutlineChangesShowsTheNewOneOnTheNextFrame()
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var label = OutlinedLabel("MMM", 80, true, new Color(0.9f, 0.05f, 0.05f), 4f, TextAnchor.MiddleLeft);
            host.Step(2);
            var red = FrameShot.Capture(host, window);
            Assert.True(Count(red, Reddish) > 100, "the red outline should show");

            // Colour and text change together with no step in between, so the very next frame must
            // show both. A mesh kept from the old text would leave red pixels or end too far left.
            label.outlineColor = new Color(0.05f, 0.1f, 0.9f);
            label.text = "MMMMMM";
            var blue = FrameShot.Capture(host, window);
            // The count must be exactly zero: backdrop and letters both have too much green to
            // pass as Reddish, so one match would mean a leftover of the old outline.
            Assert.Equal(0, Count(blue, Reddish));
            Assert.True(Count(blue, Bluish) > 100, "the blue outline should show on the very next frame");
            // The longer text reaches further right than the old one did.
            Assert.True(RightmostOf(blue, Bluish) > RightmostOf(red, Reddish) + 100, "the new text should be drawn, not the old one");
        });
    }

    [WindowFact]
    public void OutlinedLabelsDrawWithoutAllocating()
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var label = OutlinedLabel("COMPLETE!", 60, true, Plum, 4f, TextAnchor.MiddleCenter);
            host.Step(3);
            // The new colour makes the label change once more, and the single draw after it takes
            // up any work that follows from the change. Only then does the measuring start, so the
            // five draws cover an unchanged label.
            label.outlineColor = new Color(0.6f, 0.1f, 0.3f);
            window.Draw(host);
            // The counter covers the current thread only. Draw is called directly instead of
            // running host frames, so allocations made by game updates stay out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) window.Draw(host);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    /// <summary>
    /// The red outline, about (230, 13, 13), passes; white letters and the pink backdrop fail on
    /// green.
    /// </summary>
    private static bool Reddish((byte r, byte g, byte b, byte a) p) => p.r > 150 && p.g < 90 && p.b < 90;

    /// <summary>
    /// Matches the blue outline, about (13, 26, 230). The backdrop is also high in blue, but its
    /// red and green are far above the limits.
    /// </summary>
    private static bool Bluish((byte r, byte g, byte b, byte a) p) => p.b > 150 && p.r < 90 && p.g < 110;

    private static int Count(FrameCapture f, Func<(byte, byte, byte, byte), bool> match)
    {
        int n = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (match(f.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Finds the largest x at which any row has a match, or -1 if there is none. Each row is read
    /// from the right and only down to the best column so far: after a hit at 300, later rows stop
    /// at 301.
    /// </summary>
    private static int RightmostOf(FrameCapture f, Func<(byte, byte, byte, byte), bool> match)
    {
        int right = -1;
        for (int y = 0; y < f.Height; y++)
            for (int x = f.Width - 1; x > right; x--)
                if (match(f.GetPixel(x, y))) { right = x; break; }
        return right;
    }
}
