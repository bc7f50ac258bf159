/*
 * Checks the quick off-screen answer of a world-space sign against its real screen bounds. Scene
 * builds a camera and a sign and runs one frame; the tests then move the sign, the camera or the
 * screen and ask again. The rule is one-sided: a true answer must be backed by bounds that miss
 * the screen, which AssertOffScreen verifies, while a false answer for a sign that is in fact
 * outside is allowed. The last theory starts from a true answer and requires it to turn false once
 * a change brings the sign into view.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

/// <summary>
/// The cheap off-screen test of a world sign answers true only where the sign's screen bounds cannot overlap the
/// screen, and follows every change that brings the sign back.
/// </summary>
public class SurelyOffScreenTests : HostTest
{
    // Camera at the origin looking along +Z on a 720 × 1280 screen: at 10 m the view is about ±3.25 m wide and
    // ±5.77 m tall. The sign is 2 m × 0.8 m.
    private (GameObject camera, RectTransform sign) Scene(Vector3 signAt)
    {
        Host.ScreenWidth = 720;
        Host.ScreenHeight = 1280;
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var sign = new GameObject("Sign");
        var rt = sign.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 80);
        // 200 × 80 units at 0.01 give the 2 m × 0.8 m sign that the distances in the tests count
        // on.
        sign.transform.localScale = new Vector3(0.01f);
        sign.transform.localPosition = signAt;
        sign.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        Host.RunFrame();
        return (cam, rt);
    }

    /// <summary>
    /// The sign reaches 1 m to each side of its centre and the view ends near 3.25 m. Centred at
    /// 3.6 its left edge is at 2.6, still visible; centred at 5.5 it is at 4.5, wholly outside.
    /// </summary>
    [Theory]
    [InlineData("in the middle", 0f, 0f, 10f, false)]
    [InlineData("straddling the right edge", 3.3f, 0f, 10f, false)]
    [InlineData("a hand past the right edge", 3.6f, 0f, 10f, false)]
    [InlineData("wholly past the right edge", 5.5f, 0f, 10f, true)]
    [InlineData("wholly past the left edge", -5.5f, 0f, 10f, true)]
    [InlineData("wholly above", 0f, 8f, 10f, true)]
    [InlineData("wholly below", 0f, -8f, 10f, true)]
    [InlineData("far ahead in the middle", 0f, 0f, 200f, false)]
    [InlineData("behind the camera", 0f, 0f, -10f, true)]
    public void AnswersTrueOnlyWhereTheBoundsAreOffTheScreen(string where, float x, float y, float z, bool off)
    {
        var (_, rt) = Scene(new Vector3(x, y, z));
        Assert.True(off == rt.IsSurelyOffScreen(), where);
        if (off) AssertOffScreen(rt, where);
    }

    [Fact]
    public void NeverAnswersTrueForASignThatReachesTheScreen()
    {
        // The starting place is irrelevant, as the sweep sets position and turn itself. It runs no
        // frame between moves, so each answer has to reflect the transform as it stands at the
        // call.
        var (_, rt) = Scene(Vector3.Zero);
        var turns = new[] { Quaternion.Identity, Mathf.Euler(0f, 45f, 0f), Mathf.Euler(0f, 0f, 80f), Mathf.Euler(70f, 30f, 0f) };
        int offs = 0, ons = 0;
        // 4 turns × 5 depths × 49 heights × 65 sideways steps make 63,700 placements, one depth
        // being behind the camera.
        foreach (var turn in turns)
            foreach (float z in new[] { -5f, 0.5f, 2f, 10f, 40f })
                for (float y = -12f; y <= 12f; y += 0.5f)
                    for (float x = -8f; x <= 8f; x += 0.25f)
                    {
                        rt.transform.SetPositionAndRotation(new Vector3(x, y, z), turn);
                        if (rt.IsSurelyOffScreen())
                        {
                            AssertOffScreen(rt, $"at {x}, {y}, {z} turned {turn}");
                            offs++;
                        }
                        else ons++;
                    }
        // Neither answer may be the only one: the sweep covers both sides of every edge.
        Assert.True(offs > 1000 && ons > 1000, $"{offs} off, {ons} not");
    }

    [Theory]
    [InlineData("camera turned towards it")]
    [InlineData("camera moved beside it")]
    [InlineData("sign moved into view")]
    [InlineData("sign grew")]
    [InlineData("sign widened")]
    [InlineData("screen widened")]
    [InlineData("field of view widened")]
    [InlineData("another camera became the sign's")]
    public void AnswersFalseOnceAChangeBringsTheSignBack(string change)
    {
        var (cam, rt) = Scene(new Vector3(5.5f, 0f, 10f));
        // The true answer is taken first, so the false one at the end can come only from following
        // the change.
        Assert.True(rt.IsSurelyOffScreen());

        // Each change is just large enough to matter. The sign lies about 28.8° to the right,
        // hence the 29° turn; growing it to 10 m puts its left edge at 0.5 m, widening it to 6 m
        // at 2.5 m; the 1440 screen sees to about 6.5 m and the 100° view to about 6.7 m.
        switch (change)
        {
            case "camera turned towards it": cam.transform.rotation = Mathf.Euler(0f, 29f, 0f); break;
            case "camera moved beside it": cam.transform.position = new Vector3(5f, 0f, 0f); break;
            case "sign moved into view": rt.transform.position = new Vector3(2f, 0f, 10f); break;
            case "sign grew": rt.transform.localScale = new Vector3(0.05f); break;
            case "sign widened": rt.sizeDelta = new Vector2(600, 80); break;
            case "screen widened": Host.ScreenWidth = 1440; break;
            case "field of view widened": cam.GetComponent<Camera>()!.fieldOfView = 100f; break;
            case "another camera became the sign's":
                // The first camera is switched off so that the new one is the only active camera
                // with the main tag.
                cam.SetActive(false);
                var other = new GameObject("Other") { tag = Camera.MainCameraTag };
                other.AddComponent<Camera>();
                other.transform.position = new Vector3(5.5f, 0f, 0f);
                break;
        }
        Host.RunFrame();

        Assert.False(rt.IsSurelyOffScreen());
        var r = rt.GetScreenBounds();
        // Confirms that the sign really is in view. Only the horizontal edges are compared, as no
        // change here moves it off the middle height.
        Assert.True(r.xMin < Host.ScreenWidth && r.xMax > 0f && r.width * r.height > 0f, change);
    }

    private void AssertOffScreen(RectTransform rt, string where)
    {
        var r = rt.GetScreenBounds();
        // Written as a negated comparison so that NaN also counts as having no bounds.
        bool noBounds = !(r.width * r.height > 0f);
        bool outside = r.xMax <= 0f || r.xMin >= Host.ScreenWidth || r.yMax <= 0f || r.yMin >= Host.ScreenHeight;
        Assert.True(noBounds || outside, $"{where}: bounds {r.xMin}..{r.xMax} × {r.yMin}..{r.yMax}");
    }
}
