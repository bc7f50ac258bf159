using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Tweening;

namespace MakeoverRun.Engine.Cameras;

/// <summary>
/// Put on the real camera: after LateUpdate it moves the active virtual cameras, shows the active one of highest
/// priority, and blends for <see cref="blendTime"/> seconds (eased) from the view it had when that changes.
/// </summary>
public sealed class CameraBrain : MonoBehaviour
{
    private Action? _hook;
    private GameHost? _hookHost;
    private VirtualCamera? _live;
    private VirtualCamera? _fromCamera;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds of the blend when the live camera changes (0: cut).</summary>
    public float blendTime { get; set; } = 0.5f;

    /// <summary>The virtual camera being shown, or none.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>A copy gets its own frame hook and starts with no live camera.</summary>
    protected internal override void OnCloned(Component original)
    {
        _hook = null;
        _hookHost = null;
        _live = null;
        _fromCamera = null;
        _blendDuration = 0f;
    }

    protected override void OnEnable()
    {
        var host = OwnerHost ?? GameHost.Current;
        if (host is null) return;
        _hook ??= OnFrame;
        _hookHost = host;
        host.AddHook(HostPhase.AfterLateUpdate, _hook);
    }

    protected override void OnDisable()
    {
        if (_hook is not null) _hookHost?.RemoveHook(HostPhase.AfterLateUpdate, _hook);
        _hookHost = null;
    }

    protected override void OnDestroy() => OnDisable();

    private void OnFrame()
    {
        if (IsDestroyed || !isActiveAndEnabled || _hookHost is null) return;
        ManualUpdate(_hookHost.Time.deltaTime);
    }

    /// <summary>Moves the cameras and the view by <paramref name="deltaTime"/>; the host calls it every frame.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var host = _hookHost ?? GameHost.Current;
        var cams = host is null ? null : VirtualCamera.LiveCameras(host);
        VirtualCamera? best = null;
        if (cams is not null)
        {
            for (int i = cams.Count - 1; i >= 0; i--)
            {
                var c = cams[i];
                if (c.IsDestroyed) { cams.RemoveAt(i); continue; }
                if (!c.isActiveAndEnabled) continue;
                c.Step(deltaTime);
                if (best is null || c.priority > best.priority || (c.priority == best.priority && c.ActivatedAt > best.ActivatedAt)) best = c;
            }
        }
        if (best is null) return;
        var t = transform;
        var cam = GetComponent<Camera>();
        if (!ReferenceEquals(best, _live))
        {
            bool first = _live is null;
            // Still moving, the outgoing camera is blended from where it is now; a blend cut short goes on from the view shown.
            _fromCamera = IsBlending ? null : _live;
            _live = best;
            _fromPosition = t.position;
            _fromRotation = t.rotation;
            _fromFov = cam?.fieldOfView ?? best.fieldOfView;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : MathF.Max(0f, blendTime);
        }
        else _blendElapsed += deltaTime;

        var to = best.transform;
        if (IsBlending)
        {
            if (_fromCamera is { } fc && !fc.IsDestroyed && fc.isActiveAndEnabled)
            {
                _fromPosition = fc.transform.position;
                _fromRotation = fc.transform.rotation;
            }
            float k = Easing.Evaluate(Ease.InOutSine, _blendElapsed / _blendDuration);
            t.position = Vector3.Lerp(_fromPosition, to.position, k);
            t.rotation = Quaternion.Slerp(_fromRotation, to.rotation, k);
            if (cam is not null) cam.fieldOfView = _fromFov + (best.fieldOfView - _fromFov) * k;
        }
        else
        {
            t.position = to.position;
            t.rotation = to.rotation;
            if (cam is not null) cam.fieldOfView = best.fieldOfView;
        }
    }
}
