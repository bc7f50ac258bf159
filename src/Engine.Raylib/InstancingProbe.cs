/*
 * Renders two small test frames and judges them by the colour of single pixels read back from the
 * screen. The first frame holds only a plain green cube, as the control; the second draws three
 * red cubes by instancing and then the same green cube. Comparing the green cube across both
 * frames shows whether instancing disturbs a mesh drawn after it. It needs an open window, since
 * it loads a shader and draws whole frames of its own.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Checks in the open window whether Raylib's instanced mesh drawing puts anything on screen, and whether a plain
/// mesh drawn after it still appears. The scene renderer draws one mesh at a time and does not depend on it.
/// </summary>
internal static unsafe class InstancingProbe
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    public readonly record struct Result(bool InstancesVisible, bool LaterMeshVisible, bool ControlVisible);

    /// <summary>Draws three instanced red cubes and then one plain green cube; reads the pixels back.</summary>
    public static Result Run()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(shader, "mvp");
        // Raylib's instanced draw reads the model-matrix slot as the attribute that receives the
        // per-instance transforms, hence an attribute location here and not a uniform.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        var instMat = RL.LoadMaterialDefault();
        instMat.Shader = shader;
        instMat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 0, 0, 255);
        var plainMat = RL.LoadMaterialDefault();
        plainMat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 255, 0, 255);
        var cube = RL.GenMeshCube(1f, 1f, 1f);
        var cam = new Camera3D(new Vector3(0f, 0f, 10f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var transforms = new Matrix4x4[3];
        // The unit cubes stay apart: red ones span y -1.5 to -0.5, the green one 1 to 2, so no
        // sample point falls on another cube.
        var spots = new[] { new Vector3(-2f, -1f, 0f), new Vector3(0f, -1f, 0f), new Vector3(2f, -1f, 0f) };
        // System.Numerics keeps translation in the bottom row; Raylib expects it in the last
        // column, hence the transpose.
        for (int i = 0; i < 3; i++) transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(spots[i]));
        var plainSpot = new Vector3(0f, 1.5f, 0f);

        bool instances = false, later = false, control = false;
        for (int pass = 0; pass < 2; pass++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RL.BeginMode3D(cam);
            // Pass 0 is the control: the plain cube alone.
            if (pass == 1) RL.DrawMeshInstanced(cube, instMat, transforms, transforms.Length);
            RL.DrawMesh(cube, plainMat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(plainSpot)));
            RL.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            // Read before EndDrawing, which swaps the buffers.
            var img = RL.LoadImageFromScreen();
            if (pass == 0) control = IsColour(img, RL.GetWorldToScreen(plainSpot, cam), g: true);
            else
            {
                int seen = 0;
                foreach (var s in spots) if (IsColour(img, RL.GetWorldToScreen(s, cam), g: false)) seen++;
                // One missing cube is enough to fail: two seen of three gives false.
                instances = seen == spots.Length;
                later = IsColour(img, RL.GetWorldToScreen(plainSpot, cam), g: true);
            }
            RL.UnloadImage(img);
            RL.EndDrawing();
        }
        RL.UnloadMesh(cube);
        RL.UnloadShader(shader);
        return new Result(instances, later, control);
    }

    private static bool IsColour(Raylib_cs.Image img, Vector2 at, bool g)
    {
        var c = RL.GetImageColor(img, (int)at.X, (int)at.Y);
        // The black background fails both tests, as would white, whose other channel is above 60.
        return g ? c.G > 200 && c.R < 60 : c.R > 200 && c.G < 60;
    }
}
