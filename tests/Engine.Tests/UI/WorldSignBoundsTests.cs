/*
 * Checks that a world sign's screen bounds stay right when the camera, its parent or the screen
 * changes after the bounds were first read. The single theory builds a camera under a rig and a
 * sign in front of it, reads the bounds, applies one named change and runs a frame. The new bounds
 * must then differ from the old ones and match GetScreenRect, which serves as the reference.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

/// <summary>
/// A world sign's screen bounds through the camera's kept view-projection follow every change that moves the sign
/// on the screen, and agree with the two-step projection.
/// </summary>
public class WorldSignBoundsTests : HostTest
{
    [Theory]
    [InlineData("camera moved")]
    [InlineData("camera turned")]
    [InlineData("camera's parent moved")]
    [InlineData("field of view widened")]
    [InlineData("screen resized")]
    [InlineData("camera turned away")]
    [InlineData("another camera became the sign's")]
    public void BoundsFollowTheCameraAndTheScreen(string change)
    {
        // The rig lets one case move the camera through its parent alone, leaving the camera's own
        // local transform untouched.
        var rig = new GameObject("Rig");
        var cam = new GameObject("Camera", rig.transform) { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        var sign = new GameObject("Sign");
        var rt = sign.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 80);
        sign.transform.localScale = new Vector3(0.01f);
        // Ahead of the camera but off its axis, with a size of 2 m × 0.8 m after scaling.
        sign.transform.localPosition = new Vector3(1f, 0.5f, 10f);
        sign.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        Host.RunFrame();
        var before = rt.GetScreenBounds();
        Assert.True(before.width > 0f);
        // A second read with nothing changed must give the same left edge.
        Assert.Equal(before.xMin, rt.GetScreenBounds().xMin);

        switch (change)
        {
            case "camera moved": cam.transform.position = new Vector3(0.5f, 0.2f, 1f); break;
            case "camera turned": cam.transform.rotation = Mathf.Euler(0f, 5f, 0f); break;
            case "camera's parent moved": rig.transform.position = new Vector3(-0.5f, 0f, 2f); break;
            case "field of view widened": camera.fieldOfView = 75f; break;
            case "screen resized": Host.ScreenWidth = 1080; Host.ScreenHeight = 1440; break;
            // This puts the sign behind the camera, where both ways of getting the bounds must
            // still agree.
            case "camera turned away": cam.transform.rotation = Mathf.Euler(0f, 180f, 0f); break;
            case "another camera became the sign's":
                // With the first camera inactive, the sign has to switch to the new main camera,
                // which sits 1 m higher.
                cam.SetActive(false);
                var other = new GameObject("Other") { tag = Camera.MainCameraTag };
                other.AddComponent<Camera>();
                other.transform.position = new Vector3(0f, 1f, 0f);
                break;
        }
        Host.RunFrame();

        var after = rt.GetScreenBounds();
        var exact = rt.GetScreenRect();
        // Without this, a change that had no effect on the screen would let the comparison below
        // pass on stale bounds.
        Assert.NotEqual(before, after);
        // The two results are compared to two decimals, as they reach the same edges by different
        // arithmetic.
        Assert.Equal(exact.xMin, after.xMin, 2);
        Assert.Equal(exact.xMax, after.xMax, 2);
        Assert.Equal(exact.yMin, after.yMin, 2);
        Assert.Equal(exact.yMax, after.yMax, 2);
    }
}
