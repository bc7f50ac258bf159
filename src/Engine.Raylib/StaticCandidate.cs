using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// What the window knows about one mesh renderer for merging: what it drew with last frame, how long that stayed the
/// same, and where its parts sit in merged meshes once it joined them.
/// </summary>
internal sealed class StaticCandidate
{
    public StaticCandidate(MeshRenderer renderer) { Renderer = renderer; }

    public MeshRenderer Renderer { get; private set; }

    /// <summary>Ever put in a group (groups may still list it, so it is never reused for another renderer).</summary>
    public bool Joined;

    /// <summary>Starts over for another renderer (only one that never joined a group).</summary>
    public void Reuse(MeshRenderer renderer)
    {
        Renderer = renderer;
        Mesh = null;
        MeshVersion = TransformVersion = MaterialsVersion = StableFrames = LastSeenFrame = 0;
        Pending = Merged = Alone = false;
    }

    public Mesh? Mesh;
    public int MeshVersion;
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

    /// <summary>Changed after it was merged: drawn on its own from then on, so a mover never rebuilds a group twice.</summary>
    public bool Alone;

    /// <summary>Per part: the merged mesh holding it and its entry there.</summary>
    public StaticSlot[] Slots = Array.Empty<StaticSlot>();
}
