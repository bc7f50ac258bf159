/*
 * Puts the girl in front of a camera and measures how much of the picture changes when one part of
 * her look changes. Stage builds camera, light, source rig and avatar, and the test takes one
 * frame before the change and one after it. Changed turns the two frames into a share, which must
 * pass a small limit. The animation has to be off before the first frame, or movement would count
 * as a change.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>The girl drawn in the window: every change of her look shows on screen.</summary>
[Collection(WindowCollection.Name)]
public class AvatarWindowTests
{
    private readonly WindowFixture _fx;
    public AvatarWindowTests(WindowFixture fx) { _fx = fx; }

    private static (AvatarSys avatar, GameObject girl) Stage()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        // In front of her, looking back at her.
        cam.transform.position = new Vector3(0f, 1.15f, 4.2f);
        // The line of sight runs from (0, 1.15, 4.2) to (0, 1.05, 0): 0.1 down over 4.2 units, a
        // tilt of about 1.4 degrees.
        cam.transform.rotation = Mathf.LookRotation(new Vector3(0f, 1.05f, 0f) - cam.transform.position, Vector3.UnitY);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Mathf.Euler(40f, 160f, 0f);
        var source = GirlPrefabBuilder.CreateSourceRig();
        var girl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
        girl.transform.position = Vector3.Zero;
        var avatar = new GameObject("AvatarSys").AddComponent<AvatarSys>();
        avatar.girlSourceTrans = source.transform;
        avatar.Init(girl);
        return (avatar, girl);
    }

    /// <summary>Share of pixels that changed clearly between two frames.</summary>
    private static double Changed(FrameCapture a, FrameCapture b)
    {
        int changed = 0, total = 0;
        // Takes every second column and row, about a quarter of the pixels. The bounds come from
        // the first frame, so both frames must have the same size.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                total++;
                // The channel differences are added up: (10, 10, 20) makes 40 and does not count,
                // while 41 does.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) changed++;
            }
        return (double)changed / total;
    }

    [WindowTheory]
    [InlineData("size")]
    [InlineData("chest")]
    [InlineData("hips")]
    [InlineData("suit")]
    public void EachChangeOfHerLookShowsOnScreen(string change)
    {
        _fx.WithHost((host, window) =>
        {
            var (avatar, girl) = Stage();
            // The animator's idle sway would change the frame by itself.
            girl.GetComponent<GirlAnimation>()!.body!.enabled = false;
            host.Step(3);
            var before = FrameShot.Capture(host, window);
            // Tells a girl who was not drawn at all apart from a change that failed to show.
            Assert.True(before.DistinctColours(4) > 20, "the girl is not drawn");
            var ren = avatar.renSmr!;
            switch (change)
            {
                // A name without a case here would leave her unchanged, and the share check below
                // would be what reports it.
                case "size": avatar.UpdateBodyMesh(100f); break;
                case "chest": ren.SetBlendShapeWeight(AvatarSys.ChestShape, 100f); break;
                case "hips": ren.SetBlendShapeWeight(AvatarSys.HipsShape, 100f); break;
                case "suit": avatar.ChangeYifu("Suit", "4"); break;
            }
            host.Step(2);
            var after = FrameShot.Capture(host, window);
            double share = Changed(before, after);
            // In a 540x960 frame 270 * 480 = 129,600 pixels are compared, so at least 519 of them
            // must differ.
            Assert.True(share > 0.004, $"{change}: only {share:P2} of the frame changed");
        });
    }
}
