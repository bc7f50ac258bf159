using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// Base of the physics volumes. A trigger reports enter and exit (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c> on the
/// scripts of both objects) when it meets a collider and one of the two has a <see cref="Rigidbody"/> or a
/// <see cref="CharacterController"/>; a solid collider blocks character controllers and rigid bodies.
/// Sizes follow the transform's scale and rotation.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    internal bool InWorld;
    internal int PhysicsId;
    internal Vector3 PrevCenter;
    internal bool HasPrev;
    internal Jitter2.Dynamics.RigidBody? MirrorBody;
    internal int MirrorSignature;
    internal int MirrorStamp;
    // Bumped each time the world volume is recomputed.
    internal int ShapeStamp;
    private int _syncedTransformVersion;
    // The transform read by every sync, held here: a component keeps its object, and the walk through it is most of
    // the cost of a sync that finds nothing changed.
    private Transform? _transform;
    private int _syncedVersion;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal bool ShapeValid;
    internal Rigidbody? CachedBody;
    // Bumped by every change of size or kind, so the physics side rebuilds what it built from it.
    internal int Version;

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Version++; } }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; Version++; } }
    }

    /// <summary>The rigid body this collider moves with (on the object or a parent), if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the volume, as the transform is now.</summary>
    public Bounds bounds => ComputeShape().GetBounds();

    /// <summary>Nearest point of a ray on this collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = ray.direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        dir = Vector3.Normalize(dir);
        var s = ComputeShape();
        if (!ShapeMath.Ray(s, ray.origin, dir, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(this, ray.origin + dir * d, n, d);
        return true;
    }

    /// <summary>The volume in world space from the transform as it is now.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Recomputes the world volume if the transform or settings changed; true when it did.</summary>
    internal bool SyncShape()
    {
        // Unchanged transform and settings: the volume is still right.
        int tv = (_transform ??= transform).Version;
        if (ShapeValid && tv == _syncedTransformVersion && Version == _syncedVersion) return false;
        _syncedTransformVersion = tv;
        _syncedVersion = Version;
        ShapeStamp++;
        Shape = ComputeShape();
        CachedBounds = Shape.GetBounds();
        ShapeValid = true;
        return true;
    }

    internal override void OnEffectiveStateChanged(bool active)
    {
        if (active) OwnerGame?.Physics.Register(this);
    }

    /// <summary>A copy starts outside the physics world; it joins when it comes alive.</summary>
    protected internal override void OnCloned(Component original)
    {
        InWorld = false;
        _transform = null;
        PhysicsId = 0;
        MirrorBody = null;
        MirrorSignature = 0;
        CachedBody = null;
        ShapeValid = false;
        HasPrev = false;
    }

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

    /// <summary>A capsule from its local axis, centre, radius and height under the transform.</summary>
    internal WorldShape CapsuleShape(int direction, float radius, float height)
    {
        var t = transform;
        var s = AbsScale(t);
        float axisScale, radiusScale;
        Vector3 axis;
        switch (direction)
        {
            case 0: axis = Vector3.UnitX; axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius) * radiusScale;
        float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, t.rotation);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, r);
    }
}
