using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Timeline;

/// <summary>
/// One track of a <see cref="TimelineAsset"/>. A track is shared data: it names the object it animates by a path
/// below the director's object ("" for that object itself) and keeps nothing of a particular playback, so one
/// asset can play on several directors and survives copying of the scene objects.
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name, string bindingPath)
    {
        this.name = name ?? "";
        this.bindingPath = bindingPath ?? "";
    }

    public string name { get; }

    /// <summary>Path of names below the director's object, separated by '/'; empty for the director's own object.</summary>
    public string bindingPath { get; }

    /// <summary>Time of the track's last key; the asset's length defaults to the longest track.</summary>
    public abstract float EndTime { get; }

    /// <summary>
    /// What this track drives on <paramref name="bound"/> (a component or the object itself), or null with
    /// <paramref name="problem"/> telling why it cannot play there.
    /// </summary>
    protected internal abstract object? Resolve(GameObject bound, out string? problem);

    /// <summary>Applies the track at <paramref name="time"/> seconds to what <see cref="Resolve"/> returned.</summary>
    protected internal abstract void Evaluate(PlayableDirector director, object target, float time);
}
