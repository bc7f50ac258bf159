using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Holds a toy brick still until the girl knocks it (she clears the constraints on contact).</summary>
public sealed class BrickBody : MonoBehaviour
{
    protected override void Awake()
    {
        // Set in the live scene: constraints copied from a template do not reach the physics body.
        var body = GetComponent<Rigidbody>();
        if (body is null) Debug.LogError($"Brick '{name}' has no rigid body");
        else body.constraints = RigidbodyConstraints.FreezeAll;
    }
}
