using System.Diagnostics;

namespace MakeoverRun.Engine.Physics;

/// <summary>The parts of the physics layer's work, timed apart when a bench asks for it.</summary>
public enum PhysicsPhase
{
    /// <summary>Volumes brought up to date with their transforms (each step, and before a query).</summary>
    TransformSync,
    /// <summary>The rigid-body simulation: the bridge to the library and the library's step.</summary>
    Simulation,
    /// <summary>The volumes of moved bodies and controllers following them after the simulation.</summary>
    MoverSync,
    /// <summary>Finding which trigger pairs touch, began or ended.</summary>
    TriggerPairs,
    /// <summary>Trigger and collision callbacks, the scripts' own code included.</summary>
    Dispatch,
    /// <summary>Character controllers pushed out of what they walk into.</summary>
    ControllerContacts,
    /// <summary>Raycasts and sphere overlaps.</summary>
    Queries,
}

/// <summary>
/// Stopwatch ticks spent in each <see cref="PhysicsPhase"/> since the last <see cref="Clear"/>; set on
/// <see cref="PhysicsWorld.PhaseTimes"/> to take them (left unset, nothing is timed).
/// </summary>
public sealed class PhysicsPhaseTimes
{
    private readonly long[] _ticks = new long[Enum.GetValues<PhysicsPhase>().Length];

    public long this[PhysicsPhase phase] => _ticks[(int)phase];

    public void Clear() => Array.Clear(_ticks);

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Add(PhysicsPhase phase, long since) => _ticks[(int)phase] += Stopwatch.GetTimestamp() - since;
}
