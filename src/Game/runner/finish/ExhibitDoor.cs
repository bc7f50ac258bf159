using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Marks the door frame of a gate in a level.</summary>
public sealed class ExhibitDoor : MonoBehaviour
{
}
