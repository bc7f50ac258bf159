/*
 * Holds the root objects of one loaded scene. AddRoot keeps an object in one root list at a time:
 * it leaves its old scene's list, has its scene set through SetSceneRecursive, and is then listed
 * here once.
 */
namespace MakeoverRun.Engine.Core;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string name) { this.name = name; }

    internal Scene(string name, GameHost host) : this(name) { Host = host; }

    public string name { get; }

    /// <summary>The game this scene belongs to (none for one made outside a host).</summary>
    internal GameHost? Host { get; }

    public bool isLoaded { get => _isLoaded; internal set { _isLoaded = value; EngineObject.StructureChanged(this); } }

    private bool _isLoaded = true;

    public int rootCount => _roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        // Runs before SetSceneRecursive, while SceneField still names the scene whose list has to
        // let go of the object.
        if (go.SceneField is not null && !ReferenceEquals(go.SceneField, this)) go.SceneField.RemoveRoot(go);
        go.SetSceneRecursive(this);
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => name;
}
