namespace MakeoverRun.Engine.Core;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            StructureChanged();
            bool wasActive = isActiveAndEnabled;
            _enabled = value;
            bool nowActive = isActiveAndEnabled;
            if (wasActive != nowActive) OnEffectiveStateChanged(nowActive);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAttached && gameObject.activeInHierarchy && !IsDestroyed;

    private GameHost? _liveSeenHost;
    private int _liveSeenVersion;
    private bool _liveSeen;

    /// <summary>
    /// <see cref="isActiveAndEnabled"/> as the frame loop of <paramref name="host"/> asks it, three times a frame for
    /// every updater. Each of its inputs (enabling, activation, parents, components, destruction) bumps the structure
    /// version of the host whose scene holds the object, so the answer is kept until that version moves; objects
    /// outside the host's scenes are asked afresh.
    /// </summary>
    internal bool IsLiveIn(GameHost host)
    {
        int version = host.StructureVersion;
        if (version == _liveSeenVersion && ReferenceEquals(host, _liveSeenHost)) return _liveSeen;
        bool live = isActiveAndEnabled;
        if (ReferenceEquals(OwnerScene?.Host, host))
        {
            _liveSeen = live;
            _liveSeenVersion = version;
            _liveSeenHost = host;
        }
        return live;
    }

    internal void ForgetLive() => _liveSeenHost = null;

    internal virtual void OnEffectiveStateChanged(bool active) { }

    internal virtual void InvokeDisableAndDestroy() { }
}
