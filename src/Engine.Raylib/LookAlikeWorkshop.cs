using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// What the window's GPU copies share to make look-alikes and split deformed parts: one clustering's working arrays,
/// and the holders of deformed copies' parts, given back with the copies (arrays grown and all) so that girls who
/// come and go in the area do not allocate them again.
/// </summary>
internal sealed class LookAlikeWorkshop
{
    private readonly Stack<SkinnedLookAlike> _spares = new(64);

    public VertexClustering Clustering { get; } = new();

    public SkinnedLookAlike Take() => _spares.TryPop(out var la) ? la : new SkinnedLookAlike();

    public void Give(SkinnedLookAlike la) => _spares.Push(la);
}
