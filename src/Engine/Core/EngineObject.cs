namespace MakeoverRun.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// keep a reference and ask "is it still there" with a plain null test.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>Name of the object (for components, the name of their scene object).</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has removed the object at the end of a frame.</summary>
    public bool IsDestroyed { get => _destroyed; internal set { if (_destroyed != value) { _destroyed = value; StructureChanged(); } } }

    private bool _destroyed;

    /// <summary>The scene this object sits in (none for templates and detached objects).</summary>
    internal abstract Scene? OwnerScene { get; }

    /// <summary>The game this object lives in: its scene's host, or (for templates and detached objects) the calling thread's.</summary>
    internal GameHost? OwnerGame => OwnerScene?.Host ?? GameHost.Current;

    /// <summary>Tells this object's game (or, outside any scene, the calling thread's) that its live world may have changed.</summary>
    internal void StructureChanged() => StructureChanged(OwnerScene);

    internal static void StructureChanged(Scene? scene)
    {
        var host = scene?.Host ?? GameHost.Current;
        if (host is not null) host.StructureVersion++;
    }

    /// <summary>True from the call to Destroy until the object is removed at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a.IsDestroyed;
        bool bDead = b is null || b.IsDestroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        switch (obj)
        {
            case GameObject go: go.MarkForDestroy(); break;
            case Transform: Debug.LogError("Destroying a Transform is not allowed; destroy its GameObject instead."); break;
            case Component c: c.MarkForDestroy(); break;
        }
    }

    /// <summary>Destroys at once; for tests and teardown, not for gameplay code inside a frame walk.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c when c is not Transform: c.DestroyNow(); break;
        }
    }

    /// <summary>Clones a scene object (or a template) with its whole hierarchy.</summary>
    public static GameObject Instantiate(GameObject original) => ObjectCloner.Clone(original, null, true);

    public static GameObject Instantiate(GameObject original, Transform? parent) => ObjectCloner.Clone(original, parent, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = ObjectCloner.Clone(original, parent, false, position, rotation);
        return go;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = ObjectCloner.Clone(original.gameObject, parent, parent is null);
        return (T)go.GetComponentAtSameIndex(original);
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        var host = go.OwnerGame;
        if (go.transform.parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects: " + go.name);
            return;
        }
        host?.Scenes.MoveToDontDestroy(go);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current?.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GameHost.Current?.Scenes.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
