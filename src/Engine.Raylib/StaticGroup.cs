namespace MakeoverRun.Engine.Raylib;

/// <summary>The parts of one material in one ground square, and the merged meshes they are drawn with.</summary>
internal sealed class StaticGroup
{
    public StaticGroup(StaticGroupKey key) { Key = key; }

    public StaticGroupKey Key { get; }
    public List<StaticMember> Members { get; } = new();
    public List<StaticBatch> Batches { get; } = new();

    /// <summary>Members joined since the merged meshes were built: they are built again (waiting in the queue).</summary>
    public bool Dirty;
}
