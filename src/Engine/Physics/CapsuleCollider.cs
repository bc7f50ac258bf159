/*
 * Describes a capsule by radius, height and axis, and hands them to CapsuleShape when its shape is
 * computed. Each setter raises Version only when the stored value really changes.
 */
using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Physics;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes the rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Version++; } }
    }

    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; Version++; } }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // An axis outside 0 to 2 is logged and the old one kept, so ComputeShape only ever
            // passes on a valid axis.
            if (value is < 0 or > 2) { Debug.LogError($"CapsuleCollider.direction must be 0, 1 or 2, not {value}; kept {_direction}."); return; }
            if (_direction != value) { _direction = value; Version++; }
        }
    }

    internal override WorldShape ComputeShape() => CapsuleShape(_direction, _radius, _height);
}
