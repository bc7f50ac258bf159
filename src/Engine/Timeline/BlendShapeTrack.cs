/*
 * Animates one blend-shape weight from a curve. Resolve finds the renderer and checks the shape
 * index against its mesh when the director binds; Evaluate then writes to that renderer without
 * looking it up again.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
namespace MakeoverRun.Engine.Timeline;

/// <summary>Drives one blend-shape weight (0 to 100) of the object's skinned mesh.</summary>
public sealed class BlendShapeTrack : TimelineTrack
{
    public BlendShapeTrack(string name, string bindingPath, int shapeIndex, TimelineCurve weight) : base(name, bindingPath)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shapeIndex);
        this.shapeIndex = shapeIndex;
        this.weight = weight ?? throw new ArgumentNullException(nameof(weight));
    }

    public int shapeIndex { get; }
    public TimelineCurve weight { get; }

    public override float EndTime => weight.EndTime;

    protected internal override object? Resolve(GameObject bound, out string? problem)
    {
        var smr = bound.GetComponent<SkinnedMeshRenderer>();
        if (smr is null) { problem = "has no skinned mesh"; return null; }
        // A renderer without a mesh counts as having 0 shapes, so any index is refused below.
        int count = smr.sharedMesh?.blendShapeCount ?? 0;
        // Indices start at 0: with 3 shapes, index 2 passes and 3 is refused.
        if (shapeIndex >= count) { problem = $"has {count} blend shapes, the track drives shape {shapeIndex}"; return null; }
        problem = null;
        return smr;
    }

    /// <summary>
    /// Curve values outside the range are cut off, so 120 is written as 100.
    /// </summary>
    protected internal override void Evaluate(PlayableDirector director, object target, float time) =>
        ((SkinnedMeshRenderer)target).SetBlendShapeWeight(shapeIndex, Math.Clamp(weight.Evaluate(time), 0f, 100f));
}
