using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>Global physics settings and queries of the running host.</summary>
public static class Physics
{
    private static PhysicsWorld World => GameHost.Current?.Physics ?? throw new InvalidOperationException("No GameHost is running.");

    /// <summary>
    /// When on (the default), queries and character moves see transform changes made since the last physics step;
    /// when off they see the volumes as of the last step or <see cref="SyncTransforms"/>.
    /// </summary>
    public static bool autoSyncTransforms
    {
        get => GameHost.Current?.Physics.AutoSyncTransforms ?? true;
        set => World.AutoSyncTransforms = value;
    }

    public static Vector3 gravity
    {
        get => GameHost.Current?.Physics.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set => World.Gravity = value;
    }

    /// <summary>Brings every volume up to date with its transform now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>The nearest collider a ray meets within <paramref name="maxDistance"/> (triggers included unless told otherwise).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, out _, maxDistance, true);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(ray.origin, ray.direction, out hit, maxDistance, true);

    /// <summary>Colliders that overlap a ball (added to <paramref name="results"/>; returns how many were added).</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results) => World.OverlapSphere(position, radius, results);
}
