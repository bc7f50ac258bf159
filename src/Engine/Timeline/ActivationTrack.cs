/*
 * Switches a bound GameObject on or off from a list of time ranges. When PlayableDirector binds
 * its timeline, Resolve accepts or refuses the object; each later Evaluate then sets that object's
 * active state from IsActiveAt.
 */
using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Timeline;

/// <summary>Shows an object during time ranges [start, end) and hides it outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly (float start, float end)[] _ranges;

    public ActivationTrack(string name, string bindingPath, params (float start, float end)[] ranges) : base(name, bindingPath)
    {
        ArgumentNullException.ThrowIfNull(ranges);
        // The negated test also rejects NaN bounds, which e < s would let through. An empty range
        // such as 2..2 passes but is never active.
        foreach (var (s, e) in ranges)
            if (!(e >= s)) throw new ArgumentException($"Activation range {s}..{e} of track '{name}' ends before it starts.", nameof(ranges));
        // Copied so that a caller changing its array later cannot bring in unchecked ranges.
        _ranges = (ValueTuple<float, float>[])ranges.Clone();
    }

    public override float EndTime
    {
        get
        {
            float d = 0f;
            foreach (var (_, e) in _ranges) d = MathF.Max(d, e);
            return d;
        }
    }

    public bool IsActiveAt(float time)
    {
        // Ranges may overlap and come in any order, as one match is enough.
        foreach (var (s, e) in _ranges) if (time >= s && time < e) return true;
        return false;
    }

    protected internal override object? Resolve(GameObject bound, out string? problem)
    {
        // Hiding the director's own object would stop the playback that is hiding it.
        if (bindingPath.Length == 0) { problem = "is the director's own object, which an activation track cannot switch"; return null; }
        problem = null;
        return bound;
    }

    protected internal override void Evaluate(PlayableDirector director, object target, float time) =>
        ((GameObject)target).SetActive(IsActiveAt(time));
}
