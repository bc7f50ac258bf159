using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// Base of the component services. The first <see cref="Instance"/> read adopts the one component of type
/// <typeparamref name="T"/> already in the loaded scenes, or makes one on an object named after the type.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    protected static readonly object syslock = new();
    protected static T? mInstance;

    protected MonoSingleton() { }

    public static T? Instance
    {
        get
        {
            // A component the engine destroyed compares equal to null, so it counts as no instance.
            if (mInstance != null) return mInstance;
            // Re-entrant: the new component's Awake runs while the lock is held and may read Instance again.
            lock (syslock)
            {
                if (mInstance != null) return mInstance;
                if (GameHost.Current is null) throw new InvalidOperationException("No GameHost is running.");

                var found = EngineObject.FindObjectsOfType<T>();
                if (found.Count > 1)
                {
                    Debug.LogError("More than 1!");
                    return null;
                }
                if (found.Count == 1)
                {
                    mInstance = found[0];
                    Debug.Log("Already exist: " + mInstance.gameObject.name);
                }
                else
                {
                    string typeName = typeof(T).Name;
                    Debug.Log("New Instance Name: " + typeName);
                    var go = GameObject.Find(typeName) ?? new GameObject(typeName);
                    var created = go.AddComponent<T>();
                    // Awake may have read Instance already and stored this same component.
                    mInstance = created;
                }

                var instance = mInstance;
                if (instance.transform.parent is null) DontDestroyOnLoad(instance.gameObject);
                return instance;
            }
        }
    }

    protected override void Awake() { }

    /// <summary>Any component of this type going away empties the slot; the next read searches again.</summary>
    protected override void OnDestroy()
    {
        mInstance = null;
    }
}
