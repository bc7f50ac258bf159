using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>What a solid contact reports to <c>OnCollisionEnter</c>: the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider) : this(collider, Vector3.Zero, default) { }

    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider; this.relativeVelocity = relativeVelocity; this.point = point;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; }
    /// <summary>A point of the contact in world space.</summary>
    public Vector3 point { get; }
}
