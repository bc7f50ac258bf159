namespace MakeoverRun.Engine.Raylib;

/// <summary>The parts of one material in one ground square, and the merged meshes they are drawn with.</summary>
internal sealed class StaticGroup
{
    /// <summary>
    /// Members a group holds before its list grows: most squares of a level hold far fewer, a busy one over a hundred,
    /// and the entries of members that left stay listed until the group's next bake.
    /// </summary>
    public const int MembersAhead = 256;

    public StaticGroupKey Key { get; set; }
    public List<StaticMember> Members { get; } = new(MembersAhead);
    public List<StaticBatch> Batches { get; } = new(4);

    /// <summary>Members joined since the merged meshes were built: they are built again (waiting in the queue).</summary>
    public bool Dirty;
}
