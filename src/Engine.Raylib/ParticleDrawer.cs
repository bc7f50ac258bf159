/*
 * Draws the particles of the given systems as textured quads turned to face the camera. The
 * constructor paints and uploads a soft dot, used for systems without a texture of their own;
 * other textures are uploaded on first use and cached until Dispose. Draw changes depth writing,
 * culling and blending around Rlgl's batch, so the batch is flushed before those states change.
 * Construction, drawing and disposal need a live GL context.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace MakeoverRun.Engine.Raylib;

using Camera = MakeoverRun.Engine.Rendering.Camera;
using Texture2D = MakeoverRun.Engine.Rendering.Texture2D;

/// <summary>Draws particle systems as camera-facing quads through the batched immediate path.</summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int DotSize = 64;
    private readonly RlTexture _dot;
    private readonly Dictionary<Texture2D, RlTexture> _textures = new(ReferenceEqualityComparer.Instance);

    public ParticleDrawer()
    {
        // A soft round dot, white with alpha falling off towards the rim.
        var img = RL.GenImageColor(DotSize, DotSize, new Raylib_cs.Color(255, 255, 255, 0));
        // GenImageColor makes 8-bit RGBA pixels, so the data can be written as one Color per
        // pixel, row by row.
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                // Pixel centres are mapped to -1..1, so the dot is symmetric: x = 0 gives -0.984
                // and x = 63 gives 0.984.
                float dx = (x + 0.5f) / DotSize * 2f - 1f, dy = (y + 0.5f) / DotSize * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fully opaque up to about 0.545 from the centre and clear from 1 outwards, which
                // keeps the square's corners invisible.
                float a = Math.Clamp((1f - d) * 2.2f, 0f, 1f);
                // Smoothstep, a * a * (3 - 2a), rounds off both ends of the ramp. At d = 0.75, a
                // goes from 0.55 to about 0.575, stored as 146.
                a *= a * (3f - 2f * a);
                px[y * DotSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        _dot = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>The soft round dot (also the character shadows' shape).</summary>
    public uint DotTexture => _dot.Id;

    /// <summary>Particles drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Expects the scene's 3D matrices to be active, since corners are given in world space.
    /// Systems and particles are drawn in list order, without sorting by depth.
    /// </summary>
    public void Draw(List<ParticleSystem> systems, Camera camera)
    {
        Drawn = 0;
        if (systems.Count == 0) return;
        var rot = camera.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Geometry queued earlier must be drawn before depth writing goes off. With it off,
        // particles do not hide one another through the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            int n = ps.particleCount;
            if (n == 0) continue;
            var tex = ps.texture is null ? _dot : TextureOf(ps.texture);
            if (ps.additive) RL.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = ps.Particles;
            for (int i = 0; i < n; i++)
            {
                var pos = ps.GetWorldPosition(i);
                float half = ps.GetSize(i) * 0.5f;
                if (half <= 0f) continue;
                var c = SceneRenderer.ToRl(ps.GetColor(i));
                if (c.A == 0) continue;
                float a = particles[i].rotation * Mathf.Deg2Rad;
                // The camera's axes are turned by the particle's angle and scaled to half its
                // size. At 90 degrees r becomes up * half and u becomes -right * half.
                float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                var r = right * cs + up * sn;
                var u = up * cs - right * sn;
                // Flushes first if four more vertices would not fit, so a quad is never split
                // between batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(pos - r - u, 0f, 1f);
                Corner(pos + r - u, 1f, 1f);
                Corner(pos + r + u, 1f, 0f);
                Corner(pos - r + u, 0f, 0f);
                Drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Queued quads must be drawn while additive blending is still on.
            if (ps.additive) { Rlgl.DrawRenderBatchActive(); RL.EndBlendMode(); }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The pixels must be four bytes each, in RGBA order. They stay pinned only for the upload, and
    /// the Image merely borrows them, so it is not unloaded.
    /// </summary>
    private RlTexture TextureOf(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var tex)) return tex;
        fixed (byte* px = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[t] = tex;
        return tex;
    }

    public void Dispose()
    {
        RL.UnloadTexture(_dot);
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
