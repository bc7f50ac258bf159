using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// A software GL driver compiles a new pipeline the first time it meets each mix of shader, blending, depth writes,
/// vertex layout and texture sampling, which can hold a frame up by tens of milliseconds. This draws one tiny triangle
/// in every mix the scene and the canvases use, into the target about to be cleared, so the first level or area frame
/// that needs one finds it ready.
/// </summary>
internal static unsafe class DrawStateWarmup
{
    public static void Run(ref Raylib_cs.Material material)
    {
        var textures = new RlTexture[4];
        uint white = 0xFFFFFFFF;
        for (int i = 0; i < textures.Length; i++)
        {
            var img = new Raylib_cs.Image { Data = &white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            textures[i] = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(textures[i], (i & 1) == 0 ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(textures[i], (i & 2) == 0 ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        }
        var plain = Triangle(false);
        var coloured = Triangle(true);
        try
        {
            // The scene's pass: a camera looking at the triangle, lit shader, opaque and transparent.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.Frustum(-0.1, 0.1, -0.1, 0.1, 0.1, 100.0);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, -50f));
            for (int depthWrites = 0; depthWrites < 2; depthWrites++)
            {
                if (depthWrites == 0) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                for (int t = 0; t < textures.Length; t++)
                {
                    MaterialMaps.SetAlbedo(ref material, new Raylib_cs.Color(255, 255, 255, 255), textures[t]);
                    RL.DrawMesh(plain, material, model);
                    RL.DrawMesh(coloured, material, model);
                }
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            RL.EndMode3D();

            // The batched 2D path (canvases, particles, shadows): both blend modes, with and without the scene's depth.
            Rlgl.DisableBackfaceCulling();
            for (int depth = 0; depth < 2; depth++)
            {
                if (depth == 1) { Rlgl.EnableDepthTest(); Rlgl.DisableDepthMask(); }
                for (int blend = 0; blend < 2; blend++)
                {
                    if (blend == 1) RL.BeginBlendMode(BlendMode.Additive);
                    for (int t = 0; t < textures.Length; t++)
                    {
                        Rlgl.SetTexture(textures[t].Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(255, 255, 255, 255);
                        for (int k = 0; k < 4; k++)
                        {
                            Rlgl.TexCoord2f(k & 1, k >> 1);
                            Rlgl.Vertex2f(k == 1 || k == 2 ? 1f : 0f, k >= 2 ? 1f : 0f);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        Rlgl.DrawRenderBatchActive();
                    }
                    if (blend == 1) RL.EndBlendMode();
                }
                if (depth == 1) { Rlgl.DisableDepthTest(); Rlgl.EnableDepthMask(); }
            }
            Rlgl.EnableBackfaceCulling();
        }
        finally
        {
            RL.UnloadMesh(plain);
            RL.UnloadMesh(coloured);
            foreach (var t in textures) RL.UnloadTexture(t);
        }
    }

    private static RlMesh Triangle(bool colours)
    {
        var m = new RlMesh(3, 1);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        float[] p = { 0f, 0f, 0f, 0.01f, 0f, 0f, 0f, 0.01f, 0f };
        for (int i = 0; i < 9; i++) m.Vertices[i] = p[i];
        for (int i = 0; i < 3; i++) { m.Normals[i * 3 + 2] = 1f; m.Indices[i] = (ushort)i; }
        if (colours)
        {
            m.AllocColors();
            for (int i = 0; i < 12; i++) m.Colors[i] = 255;
        }
        RL.UploadMesh(ref m, false);
        return m;
    }
}
