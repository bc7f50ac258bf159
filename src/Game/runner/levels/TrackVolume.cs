using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>A box volume of a track piece (centre and size in the object's local space).</summary>
public sealed class TrackVolume : BoxCollider
{
}
