using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>Marks the door frame of a gate in a level.</summary>
public sealed class ExhibitDoor : MonoBehaviour
{
}
