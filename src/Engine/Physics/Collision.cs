namespace MakeoverRun.Engine;

/// <summary>What a solid contact reports to <c>OnCollisionEnter</c>.</summary>
public sealed class Collision
{
    public Collision(Collider collider) { this.collider = collider; }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
