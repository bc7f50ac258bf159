using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Moves the area's character on the floor, kept inside the walkable rectangle of the area.</summary>
public sealed class CharacterMover : MonoBehaviour
{
    /// <summary>Walkable rectangle in the local x/z of <see cref="area"/>.</summary>
    public Vector2 min = new(-30f, -30f);
    public Vector2 max = new(30f, 30f);
    public Transform? area;

    public void Move(Vector3 delta)
    {
        var p = transform.position + new Vector3(delta.X, 0f, delta.Z);
        if (area is not null)
        {
            var local = area.InverseTransformPoint(p);
            local.X = Math.Clamp(local.X, min.X, max.X);
            local.Z = Math.Clamp(local.Z, min.Y, max.Y);
            p = area.TransformPoint(local);
            p.Y = transform.position.Y;
        }
        transform.position = p;
    }
}
