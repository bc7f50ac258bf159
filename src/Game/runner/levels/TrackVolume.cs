using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>An axis-aligned box volume of a track piece, in the object's local space.</summary>
public sealed class TrackVolume : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
