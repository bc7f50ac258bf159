using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// What the window knows about one mesh renderer for merging: what it drew with last frame, how long that stayed the
/// same, and where its parts sit in merged meshes once it joined them.
/// </summary>
internal sealed class StaticCandidate
{
    public StaticCandidate(MeshRenderer renderer) { Renderer = renderer; }

    /// <summary>A spare, given its renderer by <see cref="Reuse"/>.</summary>
    public StaticCandidate() { Renderer = null!; }

    public MeshRenderer Renderer { get; private set; }

    /// <summary>Bumped whenever it leaves its groups: their lists may still name it, but only entries of this epoch count.</summary>
    public int Epoch;

    /// <summary>Starts over for another renderer.</summary>
    public void Reuse(MeshRenderer renderer)
    {
        Epoch++;
        Renderer = renderer;
        Mesh = null;
        Far = null;
        FarFrom = FarCell = 0f;
        MeshVersion = TransformVersion = MaterialsVersion = StableFrames = LastSeenFrame = Leaves = MergedFrame = 0;
        Pending = Merged = false;
    }

    public Mesh? Mesh;
    public int MeshVersion;

    /// <summary>Its mesh's far look-alike as it joined (see <see cref="StaticLookAlikes"/>), or null.</summary>
    public Mesh? Far;
    public float FarFrom, FarCell;
    public int TransformVersion;
    public int MaterialsVersion;

    /// <summary>The last frame it was about to be drawn (renderers long unseen are forgotten).</summary>
    public int LastSeenFrame;

    /// <summary>Frames in a row the mesh, placement and material slots stayed the same.</summary>
    public int StableFrames;

    /// <summary>Waiting for its group's merged meshes to be rebuilt with it.</summary>
    public bool Pending;

    /// <summary>Drawn by merged meshes now (its slots are valid).</summary>
    public bool Merged;

    /// <summary>The frame its merged meshes took it in.</summary>
    public int MergedFrame;

    /// <summary>Times it changed after joining: each doubles the stillness it needs to join again, so movers soon stop trying.</summary>
    public int Leaves;

    /// <summary>Per part: the merged mesh holding it and its entry there.</summary>
    public StaticSlot[] Slots = new StaticSlot[1];
}
