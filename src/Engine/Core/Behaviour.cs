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

    internal virtual void OnEffectiveStateChanged(bool active) { }

    internal virtual void InvokeDisableAndDestroy() { }
}
