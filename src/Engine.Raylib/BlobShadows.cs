using System.Numerics;
using MakeoverRun.Engine.Rendering;
using Raylib_cs;

namespace MakeoverRun.Engine.Raylib;

using Physics = MakeoverRun.Engine.Physics.Physics;
using Transform = MakeoverRun.Engine.Core.Transform;

/// <summary>
/// Soft round shadows under characters (skinned meshes, one per rig), laid on whatever collider is below them.
/// The toon look keeps shadows simple: a dark disc that fades and shrinks as the character rises off the ground.
/// </summary>
internal sealed class BlobShadows
{
    /// <summary>Above this height a character casts no shadow.</summary>
    public const float MaxHeight = 6f;
    public const float Radius = 0.42f;
    public const float Opacity = 0.32f;

    private readonly List<Transform> _casters = new();
    private readonly List<float> _feet = new();
    private readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);

    /// <summary>Shadows drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public void BeginFrame()
    {
        _casters.Clear();
        _feet.Clear();
        _index.Clear();
    }

    /// <summary>Every outfit piece of one girl shares her rig, so the rig's root bone stands for her.</summary>
    public void Add(SkinnedMeshRenderer smr)
    {
        var key = smr.rootBone ?? smr.transform;
        if (key.IsDestroyed) return;
        // A skinned piece's own object sits at the character's feet; the root bone is at the hips.
        float feet = MathF.Min(key.position.Y, smr.transform.position.Y);
        if (_index.TryGetValue(key, out int i)) { _feet[i] = MathF.Min(_feet[i], feet); return; }
        _index[key] = _casters.Count;
        _casters.Add(key);
        _feet.Add(feet);
    }

    public void Draw(uint dotTexture)
    {
        Drawn = 0;
        if (_casters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dotTexture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _casters.Count; i++)
        {
            var t = _casters[i];
            if (!TryGround(t, _feet[i], out var point, out var normal, out float height)) continue;
            float k = 1f - height / MaxHeight;
            float r = Radius * MathF.Max(0.2f, t.lossyScale.X) * (0.6f + 0.4f * k);
            byte a = (byte)(Opacity * k * 255f);
            var side = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            var u = Vector3.Normalize(Vector3.Cross(normal, side)) * r;
            var v = Vector3.Cross(normal, u);
            var c = point + normal * 0.02f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(20, 10, 30, a);
            Corner(c - u - v, 0f, 0f);
            Corner(c + u - v, 1f, 0f);
            Corner(c + u + v, 1f, 1f);
            Corner(c - u + v, 0f, 1f);
            Drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // Down from the rig to the first solid collider that is not the character's own.
    private static bool TryGround(Transform rig, float feetY, out Vector3 point, out Vector3 normal, out float height)
    {
        point = normal = default;
        height = 0f;
        var origin = rig.position;
        float travelled = 0f;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, MaxHeight + 2f - travelled, hitTriggers: false)) return false;
            var owner = hit.collider.transform;
            if (rig.IsChildOf(owner) || owner.IsChildOf(rig))
            {
                // The character's own body: start again just below it.
                float below = hit.collider.bounds.min.Y - 0.01f;
                float step = MathF.Max(0.01f, origin.Y - below);
                origin.Y -= step;
                travelled += step;
                continue;
            }
            point = hit.point;
            normal = hit.normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
            height = MathF.Max(0f, feetY - point.Y);
            return height <= MaxHeight;
        }
        return false;
    }
}
