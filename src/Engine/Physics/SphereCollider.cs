namespace MakeoverRun.Engine.Physics;

/// <summary>A ball: <see cref="Collider.center"/> and <see cref="radius"/>, scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Version++; } }
    }

    internal override WorldShape ComputeShape() => CapsuleShape(1, _radius, 0f);
}
