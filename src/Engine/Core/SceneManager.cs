/*
 * Tracks one host's loaded scenes and replaces them by name. Both kinds of load look up a
 * registered builder and end in Activate, which unloads the old scenes, makes an empty one, sets
 * it active and lets the builder fill it. LoadScene does this at once, while LoadSceneAsync queues
 * an operation that AdvanceLoads steps until it may activate. Objects passed to MoveToDontDestroy
 * go to a separate scene that Activate skips. The searches walk loaded scenes in list order, then
 * their roots.
 */
namespace MakeoverRun.Engine.Core;

/// <summary>
/// Loaded scenes of one host: the active scene, the scene that survives loads, registered scene builders,
/// asynchronous loads, and the searches across all loaded scenes.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _loaded = new();
    private readonly Dictionary<string, SceneDefinition> _registry = new();
    private readonly List<AsyncOperation> _pending = new();
    private readonly GameHost _host;
    /// <summary>
    /// Null until the first MoveToDontDestroy; Activate recognises the surviving scene by this
    /// reference, not by its name.
    /// </summary>
    private Scene? _dontDestroy;

    /// <summary>How a scene is made and how its load reports progress on successive frames.</summary>
    public sealed record SceneDefinition(string Name, Action<Scene> Build, IReadOnlyList<float> ProgressSteps);

    public static readonly IReadOnlyList<float> DefaultProgressSteps = new[] { 0.2f, 0.45f, 0.7f, 0.9f };

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled", host);
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public static SceneManager? Current => GameHost.Current?.Scenes;

    /// <summary>Registers a scene by name. <paramref name="progressSteps"/> are the load progress values reported on successive frames.</summary>
    public void Register(string name, Action<Scene> build, IReadOnlyList<float>? progressSteps = null) =>
        _registry[name] = new SceneDefinition(name, build, progressSteps ?? DefaultProgressSteps);

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    /// <summary>Replaces every loaded scene (but the survivors) with a freshly built one, at once.</summary>
    public Scene LoadScene(string name)
    {
        if (!_registry.TryGetValue(name, out var def)) throw new ArgumentException($"Scene '{name}' is not registered.");
        return Activate(def);
    }

    /// <summary>Starts loading a scene; returns null for a scene name nobody registered.</summary>
    public AsyncOperation? LoadSceneAsync(string name)
    {
        if (!_registry.TryGetValue(name, out var def))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        // The operation takes its progress steps now, but its builder is looked up by name again
        // on activation, so registering the name anew in between changes what gets built.
        var op = new AsyncOperation(name, def.ProgressSteps);
        _pending.Add(op);
        return op;
    }

    /// <summary>Advances pending loads; called once per frame by the host, after the routines.</summary>
    internal void AdvanceLoads()
    {
        // With the default steps, four calls report 0.2, 0.45, 0.7 and 0.9, and the fifth
        // activates the scene. Count is read again on each turn, so a load queued by a builder or
        // completion handler gets its first step in this same pass.
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.StepIndex < op.Steps.Count)
            {
                // Capped at 0.9 whatever the registered steps say, so a progress of 1 is seen only
                // after the scene has been activated.
                op.progress = MathF.Min(0.9f, op.Steps[op.StepIndex]);
                op.StepIndex++;
                continue;
            }
            op.progress = 0.9f;
            // A load held back by its caller waits here at 0.9 and is asked again on the next
            // call; the loads behind it still advance.
            if (!op.allowSceneActivation) continue;
            // Taken off the list before any builder or handler runs, and the index steps back so
            // the load that slides into this slot is not skipped.
            _pending.RemoveAt(i);
            i--;
            Activate(_registry[op.SceneName]);
            // Progress and isDone are final before the completion handlers run, so a handler that
            // reads them sees a finished load.
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
    }

    private Scene Activate(SceneDefinition def)
    {
        // Walked from the end so that RemoveAt shifts only entries already visited.
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var s = _loaded[i];
            if (ReferenceEquals(s, _dontDestroy)) continue;
            Unload(s);
            _loaded.RemoveAt(i);
        }
        var scene = new Scene(def.Name, _host);
        _loaded.Add(scene);
        // Set before the builder runs, so code called from it already finds the new scene as
        // ActiveScene.
        ActiveScene = scene;
        // A builder that throws is logged and not passed on: the scene stays loaded and active
        // with whatever was built up to that point, and the caller still gets it.
        try { def.Build(scene); }
        catch (Exception e) { Debug.LogError($"Building scene '{def.Name}' failed: {e}"); }
        return scene;
    }

    private static void Unload(Scene s)
    {
        // Iterates over a copy, because destroying a root may change the live list.
        var roots = s.Roots.ToArray();
        foreach (var r in roots) r.DestroyNow();
        s.isLoaded = false;
    }

    internal void MoveToDontDestroy(GameObject go)
    {
        if (_dontDestroy is null)
        {
            // Made on first use and added to the loaded list, so the searches cover the surviving
            // objects too.
            _dontDestroy = new Scene("DontDestroyOnLoad", _host);
            _loaded.Add(_dontDestroy);
        }
        if (ReferenceEquals(go.SceneField, _dontDestroy)) return;
        _dontDestroy.AddRoot(go);
    }

    /// <summary>
    /// Unlike Activate, this spares no scene and also drops the pending loads without completing
    /// them.
    /// </summary>
    internal void UnloadAll()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
        _loaded.Clear();
        _pending.Clear();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in _loaded)
            foreach (var root in s.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>
    /// Matches from each root go into the same list, which is not cleared here; a caller that
    /// reuses a list clears it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var s in _loaded)
            foreach (var root in s.Roots)
                root.GetComponentsInChildren(results, includeInactive);
    }

    public GameObject? FindByName(string name)
    {
        foreach (var s in _loaded)
            foreach (var root in s.Roots)
            {
                // The name is handed over as an argument so the lambda can be static and captures
                // nothing, which spares an allocation per search.
                var r = FindActive(root, name, static (g, n) => g.name == n);
                if (r is not null) return r;
            }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in _loaded)
            foreach (var root in s.Roots)
            {
                var r = FindActive(root, tag, static (g, t) => g.CompareTag(t));
                if (r is not null) return r;
            }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var s in _loaded)
            foreach (var root in s.Roots) CollectActive(root, tag, results);
    }

    /// <summary>
    /// Depth-first search that tests an object before its children, in sibling order. An inactive
    /// object ends its branch, so active children below it are not found either.
    /// </summary>
    private static GameObject? FindActive(GameObject go, string key, Func<GameObject, string, bool> match)
    {
        if (!go.activeSelf) return null;
        if (match(go, key)) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = FindActive(children[i].gameObject, key, match);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Visits objects in the same order as FindActive and also stops at inactive ones, but goes on
    /// past a match to collect the rest.
    /// </summary>
    private static void CollectActive(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.activeSelf) return;
        if (go.CompareTag(tag)) results.Add(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].gameObject, tag, results);
    }
}
