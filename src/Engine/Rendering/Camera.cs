using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Rendering;

/// <summary>A perspective view. The live view is <see cref="main"/>: the first enabled camera tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4 _view, _proj, _viewProj;
    private Transform? _viewOf;
    private int _viewVersion;
    private bool _viewKnown, _projKnown, _viewProjKnown;
    // Bumped each time the view or the lens is worked out again; the folded matrix was made from these two.
    private int _viewStamp, _projStamp, _viewProjViewStamp, _viewProjProjStamp;
    private float _projAspect, _projFov, _projNear, _projFar;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = Color.FromBytes(0x9C, 0xD8, 0xF5);

    public static Camera? main
    {
        get => GameHost.Current?.MainCamera();
    }

    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    /// <summary>World to camera space (camera looks along +Z, Y up), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            // Many screen-point queries a frame ask for the same view: it is worked out again only when the camera moved.
            var t = transform;
            var rotation = t.rotation;
            var position = t.position;
            if (_viewKnown && t.Version == _viewVersion && ReferenceEquals(t, _viewOf)) return _view;
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            Matrix4x4.Invert(world, out _view);
            _viewStamp++;
            _viewOf = t;
            _viewVersion = t.Version;
            _viewKnown = true;
            return _view;
        }
    }

    /// <summary>Left-handed perspective: camera-space z in [near, far] maps to depth 0..1, x and y to -1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var (sw, sh) = Screen.size;
            return ProjectionFor(sw, sh);
        }
    }

    private Matrix4x4 ProjectionFor(int sw, int sh)
    {
        float a = sh == 0 ? 1f : (float)sw / sh, fov = fieldOfView, n = nearClipPlane, fa = farClipPlane;
        if (_projKnown && a == _projAspect && fov == _projFov && n == _projNear && fa == _projFar) return _proj;
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        _proj = new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, fa / (fa - n), 1,
            0, 0, -n * fa / (fa - n), 0);
        (_projAspect, _projFov, _projNear, _projFar, _projKnown) = (a, fov, n, fa, true);
        _projStamp++;
        return _proj;
    }

    // View and lens folded into one matrix, made again only when either was.
    private Matrix4x4 ViewProjectionFor(int sw, int sh)
    {
        var view = worldToCameraMatrix;
        var projection = ProjectionFor(sw, sh);
        if (_viewProjKnown && _viewProjViewStamp == _viewStamp && _viewProjProjStamp == _projStamp) return _viewProj;
        _viewProj = view * projection;
        (_viewProjViewStamp, _viewProjProjStamp, _viewProjKnown) = (_viewStamp, _projStamp, true);
        return _viewProj;
    }

    /// <summary>Screen pixels (origin bottom-left) and distance along the view; z &lt; 0 means behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = worldToCameraMatrix;
        var (w, h) = Screen.size;
        var projection = ProjectionFor(w, h);
        return Project(world, view, projection, w, h);
    }

    /// <summary><see cref="WorldToScreenPoint"/> for several points, with the matrices and the screen read once.</summary>
    public void WorldToScreenPoints(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        var view = worldToCameraMatrix;
        var (w, h) = Screen.size;
        var projection = ProjectionFor(w, h);
        for (int i = 0; i < world.Length; i++) screen[i] = Project(world[i], view, projection, w, h);
    }

    /// <summary>
    /// <see cref="WorldToScreenPoints"/> through the view and the lens folded into one matrix that is kept while
    /// neither changes: one transform a point instead of two. The results can differ from it in the last bits, so
    /// it serves readers that only compare or fade by them (a sign's screen bounds), never hit tests.
    /// </summary>
    public void WorldToScreenPointsFolded(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        var (w, h) = Screen.size;
        var viewProjection = ViewProjectionFor(w, h);
        for (int i = 0; i < world.Length; i++)
        {
            // The lens passes camera-space z through to w unchanged.
            var clip = Vector4.Transform(new Vector4(world[i], 1f), viewProjection);
            if (MathF.Abs(clip.W) < 1e-6f) { screen[i] = new Vector3(0, 0, clip.W); continue; }
            float x = (clip.X / clip.W * 0.5f + 0.5f) * w;
            float y = (clip.Y / clip.W * 0.5f + 0.5f) * h;
            screen[i] = new Vector3(x, y, clip.W);
        }
    }

    /// <summary>The matrix and screen size <see cref="WorldToScreenPointsFolded"/> projects with.</summary>
    internal Matrix4x4 FoldedViewProjection(out int width, out int height) => FoldedViewProjection(GameHost.Current, out width, out height);

    /// <summary>The same, on the screen of <paramref name="host"/>, the running host a caller already has in hand.</summary>
    internal Matrix4x4 FoldedViewProjection(GameHost? host, out int width, out int height)
    {
        (width, height) = Screen.SizeOf(host);
        return ViewProjectionFor(width, height);
    }

    /// <summary>
    /// True only when the sphere lies wholly beyond one of the view's four side edges, so none of its points can
    /// project onto the screen (a point behind the camera may still count as beyond an edge); false when in doubt.
    /// The sphere is widened against rounding, so a sphere that only grazes an edge answers false.
    /// </summary>
    public bool IsSphereBeyondAnEdge(Vector3 center, float radius) => IsSphereBeyondAnEdge(GameHost.Current, center, radius);

    /// <summary>The same, on the screen of <paramref name="host"/>, the running host a caller already has in hand.</summary>
    internal bool IsSphereBeyondAnEdge(GameHost? host, Vector3 center, float radius)
    {
        var (w, h) = Screen.SizeOf(host);
        var m = ViewProjectionFor(w, h);
        var clip = Vector4.Transform(new Vector4(center, 1f), m);
        float r = radius * 1.01f + 0.01f + 1e-4f * (MathF.Abs(center.X) + MathF.Abs(center.Y) + MathF.Abs(center.Z));
        // Clip x, y and w are linear in the point: over the sphere each side's margin moves by at most r times the
        // length of its column.
        var cx = new Vector3(m.M11, m.M21, m.M31);
        var cy = new Vector3(m.M12, m.M22, m.M32);
        var cw = new Vector3(m.M14, m.M24, m.M34);
        return clip.X + clip.W < -r * (cx + cw).Length()
            || clip.X - clip.W > r * (cx - cw).Length()
            || clip.Y + clip.W < -r * (cy + cw).Length()
            || clip.Y - clip.W > r * (cy - cw).Length();
    }

    private static Vector3 Project(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        var cam = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, cam.Z);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
        return new Vector3(x, y, cam.Z);
    }

    protected internal override void OnCloned(Component original)
    {
        _viewKnown = false;
        _projKnown = false;
        _viewProjKnown = false;
        _viewOf = null;
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = (screen.X / Math.Max(1, Screen.width)) * 2f - 1f;
        float ny = (screen.Y / Math.Max(1, Screen.height)) * 2f - 1f;
        var dirCam = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (transform.position, Vector3.Transform(dirCam, transform.rotation));
    }
}
