using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Splines;

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at <see cref="followSpeed"/> world units a second (0 stops,
/// below 0 goes back). It stops at the ends: the relative position reads exactly 1 at the end (0 at the start),
/// and <see cref="onEndReached"/> runs once each time the end is reached.
/// </summary>
public sealed class SplineFollower : MonoBehaviour
{
    private float _relative;

    public SplinePath? spline { get; set; }

    /// <summary>World units a second along the path.</summary>
    public float followSpeed { get; set; }

    /// <summary>While false the follower does not move (its position can still be set).</summary>
    public bool follow { get; set; } = true;

    /// <summary>Turn the object to face along the path.</summary>
    public bool applyRotation { get; set; } = true;

    /// <summary>Runs when the follower arrives at the end of the path.</summary>
    public event Action? onEndReached;

    /// <summary>Runs when the follower, going back, arrives at the start.</summary>
    public event Action? onBeginningReached;

    /// <summary>Where it is along the path, 0 at the start and 1 at the end; setting it places the object there.</summary>
    public float relativePosition
    {
        get => _relative;
        set
        {
            if (float.IsNaN(value)) { Debug.LogError("SplineFollower.relativePosition ignored a value that is not a number."); return; }
            _relative = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    /// <summary>Listeners belong to the original, not to its copies.</summary>
    protected internal override void OnCloned(Component original)
    {
        onEndReached = null;
        onBeginningReached = null;
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (!follow || followSpeed == 0f || spline is null || spline.IsDestroyed) return;
        float len = spline.length;
        if (len <= 0f) return;
        float before = _relative;
        if (followSpeed > 0f && before >= 1f) return;
        if (followSpeed < 0f && before <= 0f) return;
        float next = before + followSpeed * Time.deltaTime / len;
        // Exactly 1 (or 0) at an end, not a rounding short of it.
        if (next >= 1f) next = 1f;
        else if (next <= 0f) next = 0f;
        _relative = next;
        Place();
        if (next == 1f && before < 1f) Raise(onEndReached, nameof(onEndReached));
        else if (next == 0f && before > 0f) Raise(onBeginningReached, nameof(onBeginningReached));
    }

    private void Raise(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogError($"SplineFollower.{what} on \"{name}\" failed: {e}"); }
    }

    private void Place()
    {
        var s = spline;
        if (s is null || s.IsDestroyed || s.pointCount == 0) return;
        var t = transform;
        t.position = s.EvaluatePosition(_relative);
        if (applyRotation && s.pointCount > 1) t.rotation = s.EvaluateRotation(_relative);
    }
}
