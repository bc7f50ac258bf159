namespace MakeoverRun.Engine.Core;

/// <summary>
/// Told, when set on a host, how many managed bytes each behaviour call, routine step, hook and the draw allocated,
/// so a benchmark can name the sources of a frame's garbage. Costs one null check per call when unset.
/// </summary>
public interface IAllocationProbe
{
    /// <summary><paramref name="source"/> is the behaviour, routine, hook delegate or backend that allocated.</summary>
    void Charge(string phase, object source, long bytes);
}
