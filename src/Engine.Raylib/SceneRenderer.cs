using System.Numerics;
using System.Runtime.CompilerServices;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace MakeoverRun.Engine.Raylib;

using Camera = MakeoverRun.Engine.Rendering.Camera;
using Color = MakeoverRun.Engine.Rendering.Color;
using Material = MakeoverRun.Engine.Rendering.Material;
using Mesh = MakeoverRun.Engine.Rendering.Mesh;

/// <summary>
/// Draws the live camera's view: opaque meshes (plain and deformed), then transparent ones back to front, then
/// particles. The engine's world is left-handed; the view matrix mirrors z so GL's right-handed clip space sees it
/// the right way round; front faces stay clockwise on screen, so the 3D pass culls GL's 'front' side.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader _shader;
    private readonly GpuResources _gpu;
    private readonly ParticleDrawer _particles;
    private readonly BlobShadows _shadows = new();
    private readonly StaticBatches _static = new();
    private RlMaterial _material;
    private readonly RlTexture _white;
    // Sized for a large level, so the first frame of a bigger level than before does not grow them.
    private readonly List<GameObject> _walk = new(512);
    private readonly List<Component> _components = new(32);
    private readonly List<Renderer> _renderers = new(2048);
    private readonly List<Renderer> _alone = new(1024);
    private readonly List<GpuMesh?> _aloneMeshes = new(1024);
    private readonly List<ParticleSystem> _particleSystems = new(128);
    private readonly List<TransparentDraw> _transparent = new(256);
    private Light? _light;
    private Camera? _firstCamera;
    private Camera? _mainCamera;

    private struct TransparentDraw
    {
        public Renderer Renderer;
        public GpuMesh Mesh;
        public int Part;
        public int Detail;
        public Material Material;
        public Matrix4x4 Model;
        public float Distance;
        public int Queue;
    }

    public SceneRenderer()
    {
        _shader = new LitShader();
        _gpu = new GpuResources();
        _static.Looks = _gpu.StillLookAlikes;
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particles = new ParticleDrawer();
    }

    public GpuResources Gpu => _gpu;

    /// <summary>Compiles the driver's pipelines for every mix of state the scene and canvases draw with (see <see cref="DrawStateWarmup"/>).</summary>
    public void WarmDrawStates() => DrawStateWarmup.Run(ref _material);

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Mesh parts drawn blended (back to front, after the opaque ones) in the last frame.</summary>
    public int TransparentDrawn { get; private set; }

    /// <summary>Still renderers drawn inside merged meshes in the last frame.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Still renderers sharing a material are drawn as merged meshes (on by default).</summary>
    public bool MergeStatic { get => _static.Enabled; set => _static.Enabled = value; }

    /// <summary>Merged meshes baked so far (benchmarks read it).</summary>
    public int MergedBuilds => _static.Builds;

    internal StaticBatches Static => _static;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn => _particles.Drawn;

    /// <summary>Character shadows drawn in the last frame.</summary>
    public int ShadowsDrawn => _shadows.Drawn;

    /// <summary>Draws the scene; returns the camera used (null when there is none) and its world-to-clip matrix.</summary>
    public Camera? Draw(GameHost host, int width, int height, out Matrix4x4 worldToClip)
    {
        DrawCalls = 0;
        MergedRenderers = 0;
        FarMerged = 0;
        FarSkinned = 0;
        Triangles = 0;
        TransparentDrawn = 0;
        PrepareHidden(host);
        Collect(host);
        // The walk already saw every camera: the first tagged one is Camera.main, without a second search.
        var camera = _mainCamera ?? _firstCamera;
        var bg = camera?.backgroundColor ?? new Color(0.61f, 0.85f, 0.96f);
        RL.ClearBackground(ToRl(bg));
        worldToClip = Matrix4x4.Identity;
        if (camera is null)
        {
            EndFrame();
            return null;
        }

        var view = camera.worldToCameraMatrix;
        worldToClip = view * camera.projectionMatrix;
        _view.Set(worldToClip);
        Culled = 0;
        SkinnedCulled = 0;
        float aspect = height == 0 ? 1f : (float)width / height;
        // Pixels a unit spans one unit in front of the camera, for how large a far piece shows.
        _pixelsAtOne = height / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        _near = camera.nearClipPlane;
        BeginCamera(view, camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        SetLighting(camera.transform.position);

        _transparent.Clear();
        _shadows.BeginFrame();
        var camPos = camera.transform.position;
        // Merged still meshes first: they are the scenery the rest stands on, and a part drawn on its own whose
        // texture or colours have see-through texels (blended in this pass) must find what is behind it drawn.
        _alone.Clear();
        _aloneMeshes.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (Leave is not null && Leave(r)) continue;
            GpuMesh? gm = null;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                if (mesh is null) continue;
                if (StandIn?.Invoke(mr) is { } standIn)
                {
                    mesh = standIn;
                    gm = _gpu.Get(mesh);
                    if (gm is null) continue;
                    _alone.Add(r);
                    _aloneMeshes.Add(gm);
                    continue;
                }
                gm = _gpu.Get(mesh);
                if (gm is null) continue;
                if (_static.TryTake(mr, mesh, gm))
                {
                    MergedRenderers++;
                    if (PlainRecording is not null) RecordPlain(mr, gm);
                    continue;
                }
            }
            _alone.Add(r);
            _aloneMeshes.Add(gm);
        }
        DrawMerged(camPos);

        for (int i = 0; i < _alone.Count; i++)
        {
            var r = _alone[i];
            switch (r)
            {
                case MeshRenderer mr:
                    {
                        var gm = _aloneMeshes[i]!;
                        var model = mr.transform.localToWorldMatrix;
                        if (!InView(gm, model))
                        {
                            // Out of view now, but on the GPU already: coming into view must not stall a frame.
                            PrepareTextures(mr);
                            Culled++;
                            continue;
                        }
                        DrawParts(mr, gm, model, camPos);
                        break;
                    }
                case SkinnedMeshRenderer smr:
                    {
                        var gm = _gpu.GetSkinned(smr);
                        if (gm is null) continue;
                        _shadows.Add(smr);
                        bool bounded = smr.GetWorldBounds(out var centre, out float radius);
                        if (SkinnedCulling && bounded && !_view.Sees(centre, radius))
                        {
                            // Deforming it would change nothing on screen; it catches up on the frame it shows again.
                            PrepareTextures(smr);
                            Culled++;
                            SkinnedCulled++;
                            continue;
                        }
                        int detail = FarLookAlikes && bounded ? DetailFor(smr, gm, centre, camPos) : 0;
                        if (detail > 0) FarSkinned++;
                        _gpu.GetDeformed(smr, detail);
                        // Deformed positions are already in world space.
                        DrawParts(smr, gm, Matrix4x4.Identity, camPos, smr.transform.position, detail);
                        break;
                    }
            }
        }
        _shadows.Draw(_particles.DotTexture);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _depthWrites = false;
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                DrawOne(ref t.Mesh.Part(t.Part, t.Detail), t.Material, t.Model);
            }
            TransparentDrawn = _transparent.Count;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            _depthWrites = true;
        }

        _particles.Draw(_particleSystems, camera);
        EndCamera();
        EndFrame();
        return camera;
    }

    private void EndFrame()
    {
        _static.EndFrame();
        _gpu.EndFrame();
    }

    // The merged meshes (opaque, before the renderers drawn on their own).
    private void DrawMerged(Vector3 camPos)
    {
        var live = _static.Live;
        int frame = _static.Frame;
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (!b.Prepare(frame)) continue;
            if (!_view.Sees(b.BoundsCentre, b.BoundsRadius))
            {
                if (b.Material.mainTexture is { } t) _gpu.GetTexture(t, _white);
                Culled++;
                continue;
            }
            // Far enough from every part of it, its plainer look-alike reads the same for fewer triangles; the one
            // with members snapped to a grid, once those cells are small on screen too.
            float gap = Vector3.Distance(camPos, b.BoundsCentre) - b.BoundsRadius;
            if (FarLookAlikes && b.HasSnapped && gap >= b.FarFrom && b.FarCell * _pixelsAtOne <= LookAlikeCellPixels * MathF.Max(gap, _near))
            {
                DrawOne(ref b.SnapMesh, b.Material, Matrix4x4.Identity, merged: true);
                FarMerged++;
            }
            else if (FarLookAlikes && b.HasFar && gap >= b.FarFrom)
            {
                DrawOne(ref b.FarMesh, b.Material, Matrix4x4.Identity, merged: true);
                FarMerged++;
            }
            else DrawOne(ref b.Mesh, b.Material, Matrix4x4.Identity, merged: true);
        }
    }

    // What a plain loop would draw for a merged renderer: each part on its own, unless outside the view.
    private void RecordPlain(MeshRenderer mr, GpuMesh gm)
    {
        var model = mr.transform.localToWorldMatrix;
        if (!InView(gm, model)) return;
        var mats = mr.sharedMaterials;
        for (int p = 0; p < gm.PartCount; p++)
        {
            var mat = mats[p < mats.Length ? p : mats.Length - 1];
            var s = mat.mainTextureScale;
            var o = mat.mainTextureOffset;
            PlainRecording!.Add(new RecordedDraw(gm.Part(p), _gpu.GetTexture(mat.mainTexture, _white), ToRl(mat.color),
                new Vector4(s.X, s.Y, o.X, -o.Y), mat.shader == ShaderKind.Lit ? 1f : 0f, Matrix4x4.Transpose(model), true));
        }
    }

    /// <summary>Meshes skipped in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Skinned pieces left undeformed in the last frame because they were outside the view.</summary>
    public int SkinnedCulled { get; private set; }

    /// <summary>Merged meshes drawn as their far look-alikes in the last frame.</summary>
    public int FarMerged { get; private set; }

    /// <summary>Deformed pieces drawn as one of their look-alikes in the last frame.</summary>
    public int FarSkinned { get; private set; }

    /// <summary>
    /// Merged meshes far from the camera, and deformed pieces small on screen, are drawn as their plainer
    /// look-alikes (on by default; off for comparison).
    /// </summary>
    public bool FarLookAlikes { get; set; } = true;

    /// <summary>
    /// Measuring only: a renderer this returns a mesh for is drawn with that mesh instead, on its own (benchmarks
    /// weigh a mesh's triangles against its draws with a plainer stand-in).
    /// </summary>
    internal Func<MeshRenderer, Mesh?>? StandIn { get; set; }

    /// <summary>Measuring only: a renderer this returns true for is left out of the frame (what a part of the scene costs).</summary>
    internal Func<Renderer, bool>? Leave { get; set; }

    /// <summary>Off only to measure what skipping the deformation of skinned pieces out of view saves.</summary>
    public bool SkinnedCulling { get; set; } = true;

    private readonly ViewPlanes _view = new();

    private bool InView(GpuMesh gm, in Matrix4x4 model)
    {
        var centre = Vector3.Transform(gm.BoundsCentre, model);
        return _view.Sees(centre, gm.BoundsRadius * MatrixScale.Largest(model));
    }

    /// <summary>
    /// Largest on-screen size, in pixels, of a still look-alike's grid cell: no vertex of it strays from where the
    /// mesh's own would be by more than about that, which the edge filter's blur already spreads over.
    /// </summary>
    internal const float LookAlikeCellPixels = 2f;

    /// <summary>
    /// The same for deformed pieces, smaller: a girl is layers of pieces (skin, top, hair) each snapped on its own
    /// grid, and from 2 px the skin shows through in specks.
    /// </summary>
    internal const float SkinnedCellPixels = 1.5f;

    private float _pixelsAtOne;
    private float _near;

    // The plainest look-alike whose cells stay under SkinnedCellPixels at the piece's nearest point, or 0.
    private int DetailFor(SkinnedMeshRenderer smr, GpuMesh gm, Vector3 centre, Vector3 camPos)
    {
        int n = gm.LookAlikeCount;
        if (n == 0) return 0;
        float scale = MatrixScale.Largest(smr.transform.localToWorldMatrix);
        float distance = MathF.Max(_near, Vector3.Distance(centre, camPos) - gm.BoundsDiagonal * 0.5f * scale);
        float pixelsPerUnit = _pixelsAtOne * scale / distance;
        for (int d = n; d > 0; d--)
            if (gm.LookAlike(d - 1).Cell * pixelsPerUnit <= SkinnedCellPixels) return d;
        return 0;
    }

    private void DrawParts(Renderer r, GpuMesh gm, Matrix4x4 model, Vector3 camPos, Vector3? pivot = null, int detail = 0)
    {
        var mats = r.sharedMaterials;
        if (mats.Length == 0) return;
        for (int p = 0; p < gm.PartCount; p++)
        {
            var mat = mats[p < mats.Length ? p : mats.Length - 1];
            if (mat is null || !gm.Draws(p, detail)) continue;
            if (IsTransparent(mat))
            {
                if (FadedOut(mat))
                {
                    // Blended at alpha 0 it would leave every pixel as it was; its texture stays warm for the fade back in.
                    _gpu.GetTexture(mat.mainTexture, _white);
                    continue;
                }
                var centre = pivot ?? model.Translation;
                _transparent.Add(new TransparentDraw
                {
                    Renderer = r,
                    Mesh = gm,
                    Part = p,
                    Detail = detail,
                    Material = mat,
                    Model = model,
                    Distance = Vector3.DistanceSquared(centre, camPos),
                    Queue = mat.renderQueue,
                });
                continue;
            }
            DrawOne(ref gm.Part(p, detail), mat, model);
        }
    }

    private void PrepareTextures(Renderer r)
    {
        var mats = r.sharedMaterials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i]?.mainTexture is { } t) _gpu.GetTexture(t, _white);
    }

    /// <summary>
    /// Alpha that reaches the shader as 0: its fragments are blended with no weight (their alpha is the product of
    /// texture, material and vertex alphas), so drawing it changes nothing on screen.
    /// </summary>
    internal static bool FadedOut(Material m) => ToRl(m.color).A == 0;

    internal static bool IsTransparent(Material m) => m.shader == ShaderKind.Transparent || m.color.a < 0.999f;

    private void DrawOne(ref Raylib_cs.Mesh part, Material mat, Matrix4x4 model, bool merged = false)
    {
        var tex = _gpu.GetTexture(mat.mainTexture, _white);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        var s = mat.mainTextureScale;
        var o = mat.mainTextureOffset;
        // Uniforms only when they change: most draws share the defaults.
        var texTransform = new Vector4(s.X, s.Y, o.X, -o.Y);
        if (texTransform != _lastTexTransform)
        {
            RL.SetShaderValue(_shader.Shader, _shader.TexTransformLoc, texTransform, ShaderUniformDataType.Vec4);
            _lastTexTransform = texTransform;
        }
        float lit = mat.shader == ShaderKind.Lit ? 1f : 0f;
        if (lit != _lastLit)
        {
            RL.SetShaderValue(_shader.Shader, _shader.LitAmountLoc, lit, ShaderUniformDataType.Float);
            _lastLit = lit;
        }
        var transposed = Matrix4x4.Transpose(model);
        RL.DrawMesh(part, _material, transposed);
        DrawCalls++;
        Triangles += part.TriangleCount;
        var draw = new RecordedDraw(part, tex, _material.Maps[(int)MaterialMapIndex.Albedo].Color, texTransform, lit, transposed, _depthWrites);
        Recording?.Add(draw);
        if (!merged) PlainRecording?.Add(draw);
    }

    /// <summary>A mesh draw as it went to Raylib, for benchmarks that replay a frame through a bare loop.</summary>
    internal readonly record struct RecordedDraw(Raylib_cs.Mesh Part, RlTexture Texture, Raylib_cs.Color Color, Vector4 TexTransform,
        float Lit, Matrix4x4 Transform, bool DepthWrites);

    /// <summary>When set, every mesh draw of the following frames is appended here.</summary>
    internal List<RecordedDraw>? Recording { get; set; }

    /// <summary>As <see cref="Recording"/>, but with merged renderers listed one by one as a plain loop would draw them.</summary>
    internal List<RecordedDraw>? PlainRecording { get; set; }

    private bool _depthWrites = true;

    private Vector4 _lastTexTransform = new(float.NaN);
    private float _lastLit = float.NaN;

    private void SetLighting(Vector3 viewPos)
    {
        _lastTexTransform = new Vector4(float.NaN);
        _lastLit = float.NaN;
        Vector3 dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var col = new Vector3(1f, 0.97f, 0.92f);
        if (_light is not null)
        {
            dir = _light.transform.forward;
            var c = _light.color;
            col = new Vector3(c.r, c.g, c.b) * _light.intensity;
        }
        var amb = RenderSettings.ambientLight;
        RL.SetShaderValue(_shader.Shader, _shader.LightDirLoc, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader.Shader, _shader.LightColorLoc, col, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader.Shader, _shader.AmbientLoc, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader.Shader, _shader.ViewPosLoc, viewPos, ShaderUniformDataType.Vec3);
        var fc = RenderSettings.fogColor;
        RL.SetShaderValue(_shader.Shader, _shader.FogColorLoc, new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        float fogStart = RenderSettings.fogStartDistance;
        float fogEnd = MathF.Max(fogStart + 0.01f, RenderSettings.fogEndDistance);
        RL.SetShaderValue(_shader.Shader, _shader.FogRangeLoc, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>What BeginMode3D does, with our own view matrix.</summary>
    private static void BeginCamera(Matrix4x4 view, float fovDegrees, float aspect, float near, float far)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fovDegrees * Math.PI / 360.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Mirroring z leaves the on-screen winding alone, so our clockwise fronts still look clockwise to GL.
        Rlgl.SetCullFace(CullFront);
    }

    private const int CullFront = 0, CullBack = 1;

    private static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
    }

    private readonly List<GameObject> _prepareWalk = new(512);
    private readonly List<MeshRenderer> _prepareRenderers = new(16);
    private readonly List<SkinnedMeshRenderer> _prepareSkinned = new(16);
    private int _preparedRoots = -1;
    private int _prepareFrame;

    /// <summary>Frames at least between two looks at hidden objects.</summary>
    private const int PrepareEveryFrames = 10;

    /// <summary>
    /// When objects arrive at the top of a scene (a level, the area, a pool of effects), uploads the meshes and
    /// textures of its mesh renderers that are hidden (inactive objects, switched-off renderers), and queues its
    /// skinned meshes' plans, so the frame that shows one first neither stalls nor allocates. Copies nobody draws
    /// are still let go after a while.
    /// </summary>
    private void PrepareHidden(GameHost host)
    {
        if (++_prepareFrame < PrepareEveryFrames) return;
        var scenes = host.Scenes.LoadedScenes;
        // Which objects are at the top, not only how many: a level that replaces another with as many roots is new too.
        int signature = scenes.Count;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++) signature = signature * 31 + RuntimeHelpers.GetHashCode(roots[r]);
        }
        if (signature == _preparedRoots) return;
        _preparedRoots = signature;
        _prepareFrame = 0;
        _gpu.TopUpSpares();
        _prepareWalk.Clear();
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++) _prepareWalk.Add(roots[r]);
        }
        while (_prepareWalk.Count > 0)
        {
            var go = _prepareWalk[^1];
            _prepareWalk.RemoveAt(_prepareWalk.Count - 1);
            if (go.IsDestroyed) continue;
            _prepareRenderers.Clear();
            go.GetComponents(_prepareRenderers);
            for (int i = 0; i < _prepareRenderers.Count; i++)
            {
                var mr = _prepareRenderers[i];
                if (mr.Mesh is not { } mesh || _gpu.Holds(mesh)) continue;
                if (_gpu.Get(mesh) is not null) PrepareTextures(mr);
            }
            // An outfit not worn yet is planned now, so swapping it in clusters nothing.
            _prepareSkinned.Clear();
            go.GetComponents(_prepareSkinned);
            for (int i = 0; i < _prepareSkinned.Count; i++)
                if (_prepareSkinned[i].sharedMesh is { } mesh) _gpu.PlanAhead(mesh);
            var t = go.transform;
            for (int c = t.childCount - 1; c >= 0; c--) _prepareWalk.Add(t.GetChild(c).gameObject);
        }
    }

    private void Collect(GameHost host)
    {
        _renderers.Clear();
        _particleSystems.Clear();
        _light = null;
        _firstCamera = null;
        _mainCamera = null;
        _walk.Clear();
        var scenes = host.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++) _walk.Add(roots[r]);
        }
        // Depth-first without recursion; inactive branches are skipped whole.
        while (_walk.Count > 0)
        {
            var go = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            if (go.IsDestroyed || !go.activeSelf) continue;
            _components.Clear();
            go.GetComponents(_components);
            for (int i = 0; i < _components.Count; i++)
            {
                switch (_components[i])
                {
                    case Renderer rr when rr.enabled: _renderers.Add(rr); break;
                    case ParticleSystem ps when ps.enabled: _particleSystems.Add(ps); break;
                    case Light l when l.enabled && _light is null: _light = l; break;
                    case Camera cam when cam.enabled:
                        // Without a tagged main camera, the first enabled camera will do.
                        _firstCamera ??= cam;
                        if (_mainCamera is null && go.CompareTag(Camera.MainCameraTag)) _mainCamera = cam;
                        break;
                }
            }
            var t = go.transform;
            for (int c = t.childCount - 1; c >= 0; c--) _walk.Add(t.GetChild(c).gameObject);
        }
    }


    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _static.Dispose();
        _gpu.Dispose();
        _particles.Dispose();
        _shader.Dispose();
    }
}
