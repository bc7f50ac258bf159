namespace MakeoverRun.Engine.Core;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // Read by nearly everything every frame: the rare failure is kept out of line so the getter stays a field read.
    public GameObject gameObject => _gameObject ?? NotAttached();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached to a GameObject.");

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool IsAttached => _gameObject is not null;

    internal override Scene? OwnerScene => _gameObject?.SceneField;

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);

    internal virtual void MarkForDestroy()
    {
        if (IsDestroyPending || IsDestroyed) return;
        IsDestroyPending = true;
        var s = gameObject.scene;
        var host = s?.Host ?? GameHost.Current;
        if (host is null || s is null) DestroyNow();
        else host.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyPending = true;
        if (this is Behaviour b) b.InvokeDisableAndDestroy();
        if (_gameObject is not null) _gameObject.RemoveComponentInternal(this);
        IsDestroyed = true;
    }

    /// <summary>A field-by-field copy, the first step of copying an object.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        // A copy is a different object: what the original's frame loop knew about it does not carry over.
        if (copy is Behaviour b) b.ForgetLive();
        return copy;
    }

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate(GameObject)"/>; fields are already remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }
}
