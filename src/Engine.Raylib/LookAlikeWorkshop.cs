using System.Diagnostics;
using System.Runtime.CompilerServices;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// What the window's GPU copies share to make look-alikes and split deformed parts: one clustering's working
/// arrays; each mesh's plan, made once and kept as long as the mesh lives; and the holders of deformed copies'
/// parts, given back with the copies (arrays grown and all) so that girls who come and go in the area do not
/// allocate them again.
/// </summary>
internal sealed class LookAlikeWorkshop
{
    private readonly Stack<SkinnedLookAlike> _spares = new(64);
    private readonly ConditionalWeakTable<Mesh, LookAlikePlan> _plans = new();

    // Room for the girl's body (3,268 vertices) and anything smaller from the start.
    private const int VerticesAhead = 4096;

    public VertexClustering Clustering { get; } = new(VerticesAhead);

    /// <summary>Plans made so far, and the time they took (tests and benchmarks read them).</summary>
    public int PlansMade { get; private set; }
    public TimeSpan PlanTime { get; private set; }
    public TimeSpan LongestPlan { get; private set; }

    public SkinnedLookAlike Take() => _spares.TryPop(out var la) ? la : new SkinnedLookAlike();

    public void Give(SkinnedLookAlike la) => _spares.Push(la);

    /// <summary>The plan for the mesh as it is now, made here if it has none yet or changed since.</summary>
    public LookAlikePlan PlanFor(Mesh mesh)
    {
        if (_plans.TryGetValue(mesh, out var plan) && plan.Version == mesh.Version) return plan;
        long start = Stopwatch.GetTimestamp();
        plan = new LookAlikePlan(mesh, Clustering);
        _plans.AddOrUpdate(mesh, plan);
        var took = Stopwatch.GetElapsedTime(start);
        PlansMade++;
        PlanTime += took;
        if (took > LongestPlan) LongestPlan = took;
        return plan;
    }

    public bool HasPlan(Mesh mesh) => _plans.TryGetValue(mesh, out var plan) && plan.Version == mesh.Version;
}
