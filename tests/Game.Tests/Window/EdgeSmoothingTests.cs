using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Edges of the 3D scene are smoothed, by multisampling on a GPU and by the post pass on a software renderer.</summary>
[Collection(WindowCollection.Name)]
public class EdgeSmoothingTests
{
    private readonly WindowFixture _fx;
    public EdgeSmoothingTests(WindowFixture fx) { _fx = fx; }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49)", false)]
    public void SoftwareRenderersAreKnownByTheirNames(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    [WindowFact]
    public void ASlantedEdgeIsDrawnWithInBetweenShadesAndTheFrameStaysUpright()
    {
        _fx.WithHost((host, window) =>
        {
            // The window opened with the shipped choice: on a software renderer, never multisampling.
            Assert.NotEqual(AntialiasMode.Auto, window.AntialiasMode);
            if (GlRenderer.IsSoftware(window.Renderer)) Assert.Equal(AntialiasMode.PostPass, window.AntialiasMode);

            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            var go = new GameObject("slab");
            go.transform.position = new Vector3(0f, 1f, 6f);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(2.5f, 1.5f);
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("white", Color.white, ShaderKind.Unlit);
            window.RequestCapture();
            host.Step(1);
            var f = window.LastCapture!;

            // Upright: the slab sits above the middle of the frame, as the camera sees it.
            var centre = cam.WorldToScreenPoint(go.transform.position);
            Assert.True(f.GetPixel((int)centre.X, f.Height - 1 - (int)centre.Y).r > 200, "the slab should be where the camera projects it");
            Assert.True(f.GetPixel((int)centre.X, f.Height - 1 - (int)(centre.Y - f.Height * 0.3f)).r < 30, "below the slab is background");

            // Along most rows through the slab both edges show pixels between black and white; hard edges show none.
            int rows = 0, smooth = 0;
            for (int y = 0; y < f.Height; y += 3)
            {
                int crossings = 0, blended = 0;
                for (int x = 1; x < f.Width; x++)
                {
                    bool before = f.GetPixel(x - 1, y).r > 127, now = f.GetPixel(x, y).r > 127;
                    if (before == now) continue;
                    crossings++;
                    for (int k = Math.Max(0, x - 2); k <= Math.Min(f.Width - 1, x + 1); k++)
                        if (f.GetPixel(k, y).r is > 20 and < 235) { blended++; break; }
                }
                if (crossings != 2) continue;
                rows++;
                if (blended == 2) smooth++;
            }
            Assert.True(rows > 20, $"the slab should cross many rows, crossed {rows}");
            Assert.True(smooth >= rows / 2, $"edges should be smoothed: {smooth} of {rows} rows had in-between shades at both edges");
        });
    }
}
