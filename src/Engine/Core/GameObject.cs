using System.Numerics;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a <see cref="Transform"/> and a list of components.
/// Objects made with <see cref="CreateTemplate"/> (prefabs) belong to no scene and run no lifecycle.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    internal Scene? SceneField;
    private bool _wasActiveBeforeReparent;
    private bool _activeSeen;
    private int _activeSeenVersion;
    private GameHost? _activeSeenHost;

    internal override Scene? OwnerScene => SceneField;

    public Transform transform { get; }

    public GameObject() : this("GameObject") { }

    /// <summary>Creates an object at the root of the active scene (or detached when no host runs).</summary>
    public GameObject(string name) : this(name, GameHost.Current?.Scenes.ActiveScene) { }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (scene is not null) scene.AddRoot(this);
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/>, in its scene (or template).</summary>
    public GameObject(string name, Transform parent) : this(name, (Scene?)null)
    {
        SceneField = parent.gameObject.SceneField;
        transform.SetParent(parent, false);
    }

    /// <summary>Creates a detached template (prefab): no scene, no lifecycle until instantiated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string tag
    {
        get => _tag;
        set
        {
            string t = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (t == _tag) return;
            _tag = t;
            // Lookups by tag (the live camera) are cached against the world's shape.
            StructureChanged();
        }
    }

    public int layer { get; set; }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Active itself and under active parents. Every behaviour asks this several times a frame; in a live scene the
    /// answer is kept until the game's world changes shape (any activation or re-parenting bumps its version).
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            var host = SceneField?.Host;
            if (host is null) return WalkActive();
            if (host.StructureVersion == _activeSeenVersion && ReferenceEquals(host, _activeSeenHost)) return _activeSeen;
            bool active = WalkActive();
            _activeSeen = active;
            _activeSeenVersion = host.StructureVersion;
            _activeSeenHost = host;
            return active;
        }
    }

    private bool WalkActive()
    {
        for (var t = transform; t is not null; t = t.parent) if (!t.gameObject._activeSelf) return false;
        return true;
    }

    public Scene? scene => transform.root.gameObject.SceneField;

    /// <summary>True when the object sits in a loaded scene (not a template) and is not destroyed.</summary>
    public bool IsInLiveScene
    {
        get { var s = scene; return s is not null && s.isLoaded && !IsDestroyed; }
    }

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        StructureChanged();
        bool was = WalkActive();
        _activeSelf = value;
        StructureChanged();
        bool now = WalkActive();
        if (was != now && IsInLiveScene) PropagateActiveChange(now);
    }

    /// <summary>Calls Awake/OnEnable or OnDisable on every component whose effective state changed.</summary>
    internal void PropagateActiveChange(bool nowActive)
    {
        if (nowActive != _activeSelf && nowActive) return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is MonoBehaviour mb && !mb.IsDestroyed)
            {
                if (nowActive)
                {
                    if (!mb.Awoken) mb.InvokeAwake();
                    if (mb.enabled) mb.InvokeEnable();
                }
                else
                {
                    if (mb.EnableCalled) mb.InvokeDisable();
                    mb.StopAllCoroutines();
                }
            }
            else if (_components[i] is Behaviour b && b.enabled && !b.IsDestroyed)
            {
                b.OnEffectiveStateChanged(nowActive);
            }
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child._activeSelf) child.PropagateActiveChange(nowActive);
        }
    }

    internal void BeforeReparent() => _wasActiveBeforeReparent = IsInLiveScene && activeInHierarchy;

    internal void AfterReparent()
    {
        StructureChanged();
        var parent = transform.parent;
        var oldScene = SceneField;
        if (parent is not null)
        {
            oldScene?.RemoveRoot(this);
            SetSceneRecursive(parent.gameObject.scene);
        }
        else
        {
            // Back at the root: stays in the scene it was in.
            var s = SceneField ?? oldScene;
            SetSceneRecursive(s);
            s?.AddRoot(this);
        }
        bool now = IsInLiveScene && activeInHierarchy;
        if (now != _wasActiveBeforeReparent) PropagateActiveChange(now);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        // Both games change when an object moves between scenes of different hosts (or from a template into one).
        if (SceneField?.Host != s?.Host) StructureChanged();
        SceneField = s;
        StructureChanged();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetSceneRecursive(s);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        if (type == typeof(Transform)) throw new ArgumentException("A GameObject has exactly one Transform.");
        var c = (type == typeof(Rigidbody) ? OwnerGame?.Physics.TakeBodyAhead() : null)
            ?? (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        _components.Add(c);
        StructureChanged();
        // Which frame calls the type has is looked up now, while the scene is built, not at its first showing in play.
        if (c is MonoBehaviour) MonoBehaviour.Overrides(type);
        if (c is MonoBehaviour mb && IsInLiveScene && activeInHierarchy)
        {
            mb.InvokeAwake();
            if (mb.enabled && !mb.IsDestroyed) mb.InvokeEnable();
        }
        else if (c is Behaviour b && IsInLiveScene && activeInHierarchy)
        {
            b.OnEffectiveStateChanged(true);
        }
        return c;
    }

    /// <summary>Room for one more component, so adding it later does not grow the list.</summary>
    internal void ReserveComponent() => _components.EnsureCapacity(_components.Count + 1);

    /// <summary>Adds an already built component; used by the cloner.</summary>
    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal Component GetComponentAtSameIndex(Component originalOnSource)
    {
        var src = originalOnSource.gameObject;
        int idx = 0;
        for (int i = 0; i < src._components.Count; i++) { if (ReferenceEquals(src._components[i], originalOnSource)) { idx = i; break; } }
        return _components[idx];
    }

    /// <summary>Calls the method named <paramref name="methodName"/> on every component of this object; a missing receiver is fine.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Copy first: a receiver may add or remove components.
        var snapshot = MessageScratch.Rent();
        snapshot.AddRange(_components);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed || c is not MonoBehaviour) continue;
                MessageDispatcher.Invoke(c, methodName, value);
            }
        }
        finally { MessageScratch.Return(snapshot); }
    }

    /// <summary>
    /// Looks up the by-name call of <paramref name="methodName"/> on this object's scripts now (while a level loads), so
    /// the first <see cref="SendMessage"/> of it in play finds it ready. Nothing is called.
    /// </summary>
    public void PrepareMessage(string methodName)
    {
        MessageScratch.Prepare();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is MonoBehaviour mb && !mb.IsDestroyed) MessageDispatcher.Prepare(mb.GetType(), methodName);
    }

    internal void MarkForDestroy()
    {
        if (IsDestroyPending || IsDestroyed) return;
        IsDestroyPending = true;
        var s = scene;
        var host = s?.Host ?? GameHost.Current;
        if (host is null || s is null) DestroyNow();
        else host.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyPending = true;
        // Children first so that OnDestroy of a parent sees a consistent world.
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Behaviour b) b.InvokeDisableAndDestroy();
            c.IsDestroyed = true;
        }
        var s = SceneField;
        if (transform.parent is null) s?.RemoveRoot(this);
        transform.DetachFromParentForDestroy();
        _components.Clear();
        transform.IsDestroyed = true;
        IsDestroyed = true;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        StructureChanged();
    }

    public static GameObject? Find(string name) => GameHost.Current?.Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current?.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        GameHost.Current?.Scenes.FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Convenience for builders: a new child with a local position.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var go = new GameObject(childName, transform);
        go.transform.localPosition = localPosition;
        return go;
    }
}
