using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The one place the level builder makes physics volumes.</summary>
public static class TrackVolumes
{
    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger)
    {
        var v = go.AddComponent<BoxCollider>();
        v.center = center;
        v.size = size;
        v.isTrigger = trigger;
        return v;
    }
}
