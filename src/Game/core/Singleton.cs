namespace MakeoverRun.Game;

/// <summary>
/// Base of the plain services that live outside any scene. The instance is made on first use and lives for the
/// rest of the process; a deriving type declares one non-public parameterless constructor.
/// </summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>
{
    protected static T? mInstance;
    protected static readonly object syslock = new();

    protected Singleton() { }

    public static T Instance
    {
        get
        {
            if (mInstance is not null) return mInstance;
            lock (syslock)
            {
                mInstance ??= SingletonCreator.CreateSingleton<T>();
            }
            return mInstance;
        }
    }

    public virtual void OnSingletonInit() { }

    /// <summary>Releases what the service holds; the instance itself stays.</summary>
    public virtual void Dispose() { }
}
