namespace MakeoverRun.Engine.Raylib;

/// <summary>Where one part of a merged renderer sits: the merged mesh and the entry in it.</summary>
internal struct StaticSlot
{
    public StaticBatch? Batch;
    public int Entry;
}
