using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Timeline;

/// <summary>
/// Flies a camera object: its position and the point it looks at, both in the director object's space (so a
/// shot moves with the scenery it films), and the field of view when the object has a <see cref="Camera"/>.
/// </summary>
public sealed class CameraTrack : TimelineTrack
{
    public CameraTrack(string name, string bindingPath, TimelineVectorCurve position, TimelineVectorCurve lookAt) : base(name, bindingPath)
    {
        this.position = position ?? throw new ArgumentNullException(nameof(position));
        this.lookAt = lookAt ?? throw new ArgumentNullException(nameof(lookAt));
    }

    public TimelineVectorCurve position { get; }
    public TimelineVectorCurve lookAt { get; }

    /// <summary>Vertical field of view in degrees; optional.</summary>
    public TimelineCurve? fieldOfView { get; init; }

    public override float EndTime => MathF.Max(position.EndTime, MathF.Max(lookAt.EndTime, fieldOfView?.EndTime ?? 0f));

    protected internal override object? Resolve(GameObject bound, out string? problem)
    {
        problem = null;
        return bound;
    }

    protected internal override void Evaluate(PlayableDirector director, object target, float time)
    {
        var go = (GameObject)target;
        var space = director.transform;
        var p = space.TransformPoint(position.Evaluate(time));
        var look = space.TransformPoint(lookAt.Evaluate(time));
        go.transform.position = p;
        var dir = look - p;
        if (dir.LengthSquared() > 1e-8f) go.transform.rotation = Mathf.LookRotation(dir, Vector3.UnitY);
        if (fieldOfView is not null && go.GetComponent<Camera>() is { } cam) cam.fieldOfView = fieldOfView.Evaluate(time);
    }
}
