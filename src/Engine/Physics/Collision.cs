using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// What a solid contact reports to <c>OnCollisionEnter</c>: the other side. The physics hands the same one out again for
/// later contacts, so a script keeps what it needs from it, not the object itself.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider) : this(collider, Vector3.Zero, default) { }

    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider; this.relativeVelocity = relativeVelocity; this.point = point;
    }

    internal void Set(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider; this.relativeVelocity = relativeVelocity; this.point = point;
    }

    public Collider collider { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; private set; }
    /// <summary>A point of the contact in world space.</summary>
    public Vector3 point { get; private set; }
}
