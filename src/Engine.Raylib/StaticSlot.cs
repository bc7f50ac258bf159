using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>Where one part of a merged renderer sits (the merged mesh and the entry in it), and what it was baked with.</summary>
internal struct StaticSlot
{
    public StaticBatch? Batch;
    public int Generation;
    public int Entry;
    public Material? Source;
    /// <summary>The material's colour when it was baked into the vertices.</summary>
    public Color Colour;

    /// <summary>The batch still holds this slot's bake.</summary>
    public readonly bool Valid => Batch is { Live: true } b && b.Generation == Generation;
}
