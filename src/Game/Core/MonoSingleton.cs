using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// Base of the component services, one of each per host. The first <see cref="Instance"/> read adopts the one
/// component of type <typeparamref name="T"/> already in the loaded scenes, or makes one on an object named after
/// the type.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    protected static readonly object syslock = new();

    // The instance and the last component of the type woken, kept with the host that runs them.
    private sealed class Slots
    {
        public T? Instance;
        public T? Awake;
    }

    /// <summary>The host's instance; null when none was adopted or made yet (or no host runs).</summary>
    protected static T? mInstance
    {
        get => Hosted.Get<Slots>()?.Instance;
        set => Hosted.State<Slots>().Instance = value;
    }

    protected MonoSingleton() { }

    public static T? Instance
    {
        get
        {
            // A component the engine destroyed compares equal to null, so it counts as no instance.
            var slots = Hosted.Get<Slots>();
            if (slots is not null && slots.Instance != null) return slots.Instance;
            // Re-entrant: the new component's Awake runs while the lock is held and may read Instance again.
            lock (syslock)
            {
                if (GameHost.Current is null) throw new InvalidOperationException("No GameHost is running.");
                slots = Hosted.State<Slots>();
                if (slots.Instance != null) return slots.Instance;

                var found = EngineObject.FindObjectsOfType<T>();
                if (found.Count > 1)
                {
                    Debug.LogError("More than 1!");
                    return null;
                }
                if (found.Count == 1)
                {
                    slots.Instance = found[0];
                    Debug.Log("Already exist: " + slots.Instance.gameObject.name);
                }
                else
                {
                    string typeName = typeof(T).Name;
                    Debug.Log("New Instance Name: " + typeName);
                    var go = GameObject.Find(typeName) ?? new GameObject(typeName);
                    var created = go.AddComponent<T>();
                    // Awake may have read Instance already and stored this same component.
                    slots.Instance = created;
                }

                var instance = slots.Instance;
                if (instance.transform.parent is null) DontDestroyOnLoad(instance.gameObject);
                return instance;
            }
        }
    }

    /// <summary>
    /// <see cref="Instance"/> for a caller that has the running host in hand (a behaviour in its own frame): the
    /// adopted instance without the thread-static look-up; the rest goes through <see cref="Instance"/>.
    /// </summary>
    public static T? InstanceIn(GameHost host)
    {
        var slots = host.Services.Get<Slots>();
        return slots is not null && slots.Instance != null ? slots.Instance : Instance;
    }

    /// <summary><see cref="Existing"/> for a caller that has the running host in hand.</summary>
    public static T? ExistingIn(GameHost host)
    {
        var slots = host.Services.Get<Slots>();
        if (slots is null) return null;
        if (slots.Instance != null) return slots.Instance;
        return slots.Awake != null ? slots.Awake : null;
    }

    /// <summary>
    /// The instance, else the component of this type last woken in the loaded scenes, or null; unlike
    /// <see cref="Instance"/> it never adopts, makes or logs (a scene being unloaded must not make a new one).
    /// </summary>
    public static T? Existing => GameHost.Current is { } host ? ExistingIn(host) : null;

    protected override void Awake()
    {
        if (GameHost.Current is not null && this is T self) Hosted.State<Slots>().Awake = self;
    }

    /// <summary>Any component of this type going away empties the slot; the next read searches again.</summary>
    protected override void OnDestroy()
    {
        var slots = Hosted.Get<Slots>();
        if (slots is null) return;
        slots.Instance = null;
        if (ReferenceEquals(slots.Awake, this)) slots.Awake = null;
    }
}
