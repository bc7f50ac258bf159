namespace MakeoverRun.Engine;

/// <summary>Base of the physics volumes. Triggers report enter and exit; solid colliders block movement.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
