/*
 * Holds a raycast's nearest contact by value; a miss leaves it default, with a null collider.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    /// <summary>
    /// Measured along the normalized direction, so the length of the direction passed in does not
    /// scale it.
    /// </summary>
    public float distance { get; }
    /// <summary>
    /// Read through the collider on each call, so it throws after a miss.
    /// </summary>
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
