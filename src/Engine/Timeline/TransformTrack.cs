using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Timeline;

/// <summary>Moves, turns and scales an object in its parent's space; each of the three curves is optional.</summary>
public sealed class TransformTrack : TimelineTrack
{
    public TransformTrack(string name, string bindingPath) : base(name, bindingPath) { }

    /// <summary>Local position.</summary>
    public TimelineVectorCurve? position { get; init; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public TimelineVectorCurve? eulerAngles { get; init; }

    /// <summary>Local scale.</summary>
    public TimelineVectorCurve? scale { get; init; }

    public override float EndTime =>
        MathF.Max(position?.EndTime ?? 0f, MathF.Max(eulerAngles?.EndTime ?? 0f, scale?.EndTime ?? 0f));

    protected internal override object? Resolve(GameObject bound, out string? problem)
    {
        problem = null;
        return bound.transform;
    }

    protected internal override void Evaluate(PlayableDirector director, object target, float time)
    {
        var t = (Transform)target;
        if (position is not null) t.localPosition = position.Evaluate(time);
        if (eulerAngles is not null) t.localRotation = Mathf.Euler(eulerAngles.Evaluate(time));
        if (scale is not null) t.localScale = scale.Evaluate(time);
    }
}
