using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// A floor volume that tells its owner when the walking character (tag "Man") steps in and out. An exit is
/// also reported when the character or the volume is switched off while inside.
/// </summary>
public sealed class ManSensor : MonoBehaviour
{
    /// <summary>Half size of the volume in its own x and z.</summary>
    public Vector2 halfExtents = new(3f, 3f);
    public Action? entered;
    public Action? exited;

    private Transform? _man;
    public bool isInside { get; private set; }

    protected override void Update()
    {
        if (_man is null || _man.gameObject == null) _man = GameObject.FindWithTag(TagDefine.Man)?.transform;
        bool inside = _man is not null && _man.gameObject.activeInHierarchy && Contains(_man.position);
        if (inside == isInside) return;
        isInside = inside;
        if (inside) entered?.Invoke();
        else exited?.Invoke();
    }

    private bool _quitting;

    protected override void OnApplicationQuit() => _quitting = true;

    protected override void OnDisable()
    {
        if (!isInside) return;
        isInside = false;
        // Quitting tears everything down; nothing is left to tell.
        if (!_quitting) exited?.Invoke();
    }

    public bool Contains(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var s = transform.lossyScale;
        return MathF.Abs(local.X) * s.X <= halfExtents.X && MathF.Abs(local.Z) * s.Z <= halfExtents.Y && MathF.Abs(local.Y) * s.Y < 6f;
    }
}
