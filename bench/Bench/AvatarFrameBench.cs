/*
 * Compares the cost of an engine frame with that of drawing the same meshes by hand. Run opens a
 * window, builds a scene, lets it settle, then passes the active renderers to BareLoop, which
 * makes GPU meshes of its own. Timed blocks of host frames and of BareLoop.Frame alternate, and
 * the figures of both go to the report. Both sides change the size of one shared AvatarSys, so
 * each carries on from where the other left it. The window has to be open before BareLoop is built
 * and is closed last, since GPU meshes and shaders need its graphics context.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Bench;

/// <summary>
/// Under a virtual screen: frames of the walking girl in a suit and hair, seen through the game's camera rig (three
/// virtual cameras and the brain), her size changing 50 times a second; against a bare Raylib-cs loop that morphs,
/// skins, uploads and draws the same meshes with the same shader.
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- AvatarFrame</c>
/// </summary>
public sealed class AvatarFrameBench : IBenchmark
{
    private const int Warmup = 120;
    /// <summary>
    /// Together with Blocks this gives each side 6 × 100 = 600 timed frames.
    /// </summary>
    private const int Block = 100;
    private const int Blocks = 6;

    public string Name => "AvatarFrame";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var host = new GameHost();
        var window = BenchWindow.Open(host);

        AvatarSys? avatar = null;
        // The builder runs on loading, not here, so avatar is still null after this call and is
        // read only once the scene has been loaded and stepped.
        host.Scenes.Register("AvatarBench", _ =>
        {
            var cm = AvatarSceneParts.BuildCameras();
            var source = GirlPrefabBuilder.CreateSourceRig();
            var girl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
            avatar = new GameObject("AvatarSys").AddComponent<AvatarSys>();
            avatar.girlSourceTrans = source.transform;
            avatar.Init(girl);
            avatar.ChangeYifu("Suit", "1");
            avatar.ChangeYifu("Hair", "2");
            girl.GetComponent<GirlAnimation>()!.body!.SetTrigger("Walk");
            cm.InitCamera(girl);
            var floor = new GameObject("Floor");
            floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(24f, 60f);
            floor.AddComponent<MeshRenderer>().sharedMaterial = new MakeoverRun.Engine.Rendering.Material("Floor", MakeoverRun.Engine.Rendering.Color.FromBytes(252, 226, 240));
        });
        host.Scenes.LoadScene("AvatarBench");
        host.Step(Warmup);
        var a = avatar!;
        float step = 1f;
        // A size change every physics step, as a treadmill makes it.
        host.AddHook(HostPhase.AfterPhysicsStep, () =>
        {
            // Between the limits step keeps its sign. A size that reaches 99 turns it to -1 and
            // one that falls to 1 turns it back to +1, so the size keeps moving and the meshes
            // keep needing new deformation.
            if (a.bodyBSValue >= 99f) step = -1f;
            else if (a.bodyBSValue <= 1f) step = 1f;
            a.UpdateBodyMesh(step);
        });
        host.Step(30);
        report.Add("window", $"{window.RenderWidth}x{window.RenderHeight}, {window.LastDrawCalls} draw calls a frame");

        // Renderers are gathered after the scene has run, and inactive or disabled ones are
        // dropped, so the bare loop gets no mesh that is switched off in the scene.
        var skinned = new List<SkinnedMeshRenderer>();
        foreach (var smr in EngineObject.FindObjectsOfType<SkinnedMeshRenderer>())
            if (smr.isActiveAndEnabled) skinned.Add(smr);
        var statics = new List<MeshRenderer>();
        foreach (var mr in EngineObject.FindObjectsOfType<MeshRenderer>())
            if (mr.isActiveAndEnabled) statics.Add(mr);
        var bare = new BareLoop(skinned, statics, a);
        for (int i = 0; i < Warmup; i++) bare.Frame();

        var ours = new List<double>();
        var theirs = new List<double>();
        // Short alternating blocks spread slow drift of the machine, such as clock speed, over
        // both sides instead of one. Five untimed calls open each block to absorb the switch from
        // the other loop.
        for (int b = 0; b < Blocks; b++)
        {
            ours.AddRange(BenchReport.Time(5, Block, () => host.RunFrame(1f / 60f)));
            theirs.AddRange(BenchReport.Time(5, Block, bare.Frame));
        }
        var o = ours.ToArray();
        var t = theirs.ToArray();
        report.Add("girl + 3 cameras, engine median", BenchReport.Median(o), "ms");
        report.Add("engine p99", BenchReport.Percentile(o, 0.99), "ms");
        report.Add("bare Raylib-cs loop median", BenchReport.Median(t), "ms");
        report.Add("bare loop p99", BenchReport.Percentile(t, 0.99), "ms");
        // Above 1 the engine is the slower side: 3 ms against 2 ms gives 1.5.
        report.Add("ratio (median)", BenchReport.Median(o) / BenchReport.Median(t), "x");
        // The last block belonged to the bare loop, so the host runs 30 uncounted frames before
        // its allocations are averaged over 300.
        for (int i = 0; i < 30; i++) host.RunFrame(1f / 60f);
        report.Add("managed bytes per drawn frame", BenchReport.AllocatedPerCall(300, () => host.RunFrame(1f / 60f)), "B");

        // The bare loop frees its GPU objects while the window still exists. The host then lets go
        // of its backend before it is disposed, and the window goes last.
        bare.Dispose();
        host.Backend = null;
        host.Dispose();
        window.Dispose();
    }

    /// <summary>The same skinned meshes: a size change, CPU morph and skin, upload and draw, with nothing but Raylib-cs.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _shader = new();
        /// <summary>
        /// Not readonly, because SetAlbedoColor takes it by ref and recolours it before each draw.
        /// </summary>
        private Raylib_cs.Material _material;
        private readonly List<SkinnedMeshRenderer> _skinned;
        /// <summary>
        /// Runs parallel to _skinned: entry i holds the GPU copy of renderer i's mesh.
        /// </summary>
        private readonly List<GpuMesh> _gpu = new();
        private readonly List<(GpuMesh mesh, Matrix4x4 model, Raylib_cs.Color color)> _statics = new();
        private readonly AvatarSys _avatar;
        private readonly MakeoverRun.Engine.Rendering.Camera _camera;
        private readonly Matrix4x4 _view;
        private readonly int _w, _h;
        private float _step = 1f;

        /// <summary>
        /// Needs an open window and a main camera. Render size, view matrix and the static models'
        /// matrices and colours are captured once, so later changes to them do not reach the bare
        /// loop.
        /// </summary>
        public BareLoop(List<SkinnedMeshRenderer> skinned, List<MeshRenderer> statics, AvatarSys avatar)
        {
            _skinned = skinned;
            _avatar = avatar;
            _camera = MakeoverRun.Engine.Rendering.Camera.main!;
            _w = RL.GetRenderWidth(); _h = RL.GetRenderHeight();
            // OpenGL looks down negative z, so z is flipped after the world-to-camera step; with
            // row vectors the right-hand matrix applies last.
            _view = _camera.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            foreach (var smr in skinned) _gpu.Add(new GpuMesh(smr.sharedMesh!, true));
            foreach (var mr in statics)
                _statics.Add((new GpuMesh(mr.GetComponent<MeshFilter>()!.sharedMesh!, false), Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
                    SceneRenderer.ToRl(mr.sharedMaterial!.color)));
        }

        public void Frame()
        {
            if (_avatar.bodyBSValue >= 99f) _step = -1f;
            else if (_avatar.bodyBSValue <= 1f) _step = 1f;
            _avatar.UpdateBodyMesh(_step);
            for (int i = 0; i < _skinned.Count; i++)
            {
                var smr = _skinned[i];
                // Uploads only when UpdateDeformation reports a change; an unchanged mesh keeps
                // the vertices it already has on the GPU.
                if (smr.UpdateDeformation()) _gpu[i].Deformed(0)?.Update(smr.DeformedVertices, smr.DeformedNormals);
            }
            RL.BeginDrawing();
            RL.ClearBackground(SceneRenderer.ToRl(_camera.backgroundColor));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Sets up by hand what BeginMode3D would, to use the engine camera's own matrices.
            // EndMode3D below pops this projection again.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // Pi / 360 turns the full vertical angle in degrees into half of it in radians: 60
            // degrees gives tan 30° = 0.577, so a near plane at 0.1 has top 0.058. The width
            // follows from the aspect, 800 / 1400 × 0.058 = 0.033.
            double top = _camera.nearClipPlane * Math.Tan(_camera.fieldOfView * Math.PI / 360.0);
            double right = top * _w / _h;
            Rlgl.Frustum(-right, right, -top, top, _camera.nearClipPlane, _camera.farClipPlane);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            // The z flip in the view mirrors the triangles' winding, so front faces are culled
            // here instead of back faces. The usual culling is restored after the draws.
            Rlgl.SetCullFace(0);
            RL.SetShaderValue(_shader.Shader, _shader.TexTransformLoc, new Vector4(1f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader.Shader, _shader.LitAmountLoc, 1f, ShaderUniformDataType.Float);
            RL.SetShaderValue(_shader.Shader, _shader.LightDirLoc, Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.LightColorLoc, Vector3.One, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.AmbientLoc, new Vector3(0.55f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader.Shader, _shader.ViewPosLoc, _camera.transform.position, ShaderUniformDataType.Vec3);
            for (int i = 0; i < _statics.Count; i++)
            {
                var st = _statics[i];
                MaterialMaps.SetAlbedoColor(ref _material, st.color);
                RL.DrawMesh(st.mesh.Part(0), _material, st.model);
            }
            for (int i = 0; i < _skinned.Count; i++)
            {
                var mats = _skinned[i].sharedMaterials;
                var gm = _gpu[i];
                for (int p = 0; p < gm.PartCount; p++)
                {
                    // Parts beyond the material list reuse the last material: three parts with two
                    // materials take 0, 1, 1. The list must hold at least one.
                    MaterialMaps.SetAlbedoColor(ref _material, SceneRenderer.ToRl(mats[Math.Min(p, mats.Length - 1)].color));
                    // No model matrix is applied, so the deformed vertices are taken as world
                    // positions.
                    RL.DrawMesh(gm.Part(p), _material, Matrix4x4.Identity);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            // Also turns the depth test off and resets the model-view matrix, leaving the state
            // ready for the next frame.
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var gm in _gpu) gm.Dispose();
            foreach (var st in _statics) st.mesh.Dispose();
            _shader.Dispose();
        }
    }
}
