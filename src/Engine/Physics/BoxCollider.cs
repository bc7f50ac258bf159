using System.Numerics;

namespace MakeoverRun.Engine.Physics;

/// <summary>A box volume: <see cref="Collider.center"/> and <see cref="size"/> in local space.</summary>
public class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size != value) { _size = value; Version++; } }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, Vector3.Abs(_size * t.lossyScale) * 0.5f);
    }
}
