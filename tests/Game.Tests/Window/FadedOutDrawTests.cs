using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// A see-through renderer faded all the way out (a sign the camera fades off screen) costs no draw, leaves the frame
/// exactly as it is without it, and shows again the frame it fades back in, without an upload.
/// </summary>
[Collection(WindowCollection.Name)]
public class FadedOutDrawTests
{
    private readonly WindowFixture _fx;
    public FadedOutDrawTests(WindowFixture fx) { _fx = fx; }

    [WindowFact]
    public void ASignFadedFullyOutIsNotDrawnAndShowsAgainWhenItFadesBackIn()
    {
        _fx.WithHost((host, window) =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0f, 0f, 8f);
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(6f, 6f);
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material("wall", Color.green, ShaderKind.Unlit);

            var tex = new Texture2D("sign", 2, 1) { bilinear = false };
            tex.SetPixel(0, 0, 255, 255, 255);
            tex.SetPixel(1, 0, 255, 0, 0);
            tex.Apply();
            var signMaterial = new Material("sign", new Color(1f, 1f, 1f, 0f), ShaderKind.Transparent) { mainTexture = tex };
            var sign = new GameObject("Sign");
            sign.transform.position = new Vector3(0f, 0f, 5f);
            sign.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(2f, 2f);
            var signRenderer = sign.AddComponent<MeshRenderer>();
            signRenderer.sharedMaterial = signMaterial;

            // The sign drawn once while visible, so its texture is on the GPU as it is in play before a fade.
            signMaterial.color = new Color(1f, 1f, 1f, 0.6f);
            host.Step(2);
            signMaterial.color = new Color(1f, 1f, 1f, 0f);

            signRenderer.enabled = false;
            var without = FrameShot.Capture(host, window);
            int wallDraws = window.LastDrawCalls;
            signRenderer.enabled = true;
            var faded = FrameShot.Capture(host, window);
            Assert.Equal(wallDraws, window.LastDrawCalls);
            Assert.Equal(0, DifferingPixels(without, faded));

            // Long enough faded for unused textures to be let go (they are looked at every 120 frames), were it not kept.
            host.Step(GpuResources.UnusedFramesBeforeRelease + 150);
            int uploads = window.Gpu.TextureUploads + window.Gpu.MeshUploads;
            signMaterial.color = new Color(1f, 1f, 1f, 0.6f);
            var back = FrameShot.Capture(host, window);
            Assert.Equal(wallDraws + 1, window.LastDrawCalls);
            Assert.Equal(uploads, window.Gpu.TextureUploads + window.Gpu.MeshUploads);
            Assert.True(DifferingPixels(without, back) > without.Width * without.Height / 50);
        });
    }

    private static int DifferingPixels(FrameCapture a, FrameCapture b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }
}
