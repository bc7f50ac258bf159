namespace MakeoverRun.Game.Core;

/// <summary>
/// Base of the plain services that live outside any scene, one of each per host. The instance is made on first
/// use and lives as long as its host; a deriving type declares one non-public parameterless constructor.
/// </summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>
{
    protected static readonly object syslock = new();

    private sealed class Slot { public T? Instance; }

    /// <summary>The host's instance; null until first made.</summary>
    protected static T? mInstance
    {
        get => Hosted.Get<Slot>()?.Instance;
        set => Hosted.State<Slot>().Instance = value;
    }

    protected Singleton() { }

    public static T Instance
    {
        get
        {
            var slot = Hosted.State<Slot>();
            if (slot.Instance is not null) return slot.Instance;
            lock (syslock)
            {
                slot.Instance ??= SingletonCreator.CreateSingleton<T>();
            }
            return slot.Instance;
        }
    }

    public virtual void OnSingletonInit() { }

    /// <summary>Releases what the service holds; the instance itself stays.</summary>
    public virtual void Dispose() { }
}
