/*
 * Finds the parameterless non-public constructor by reflection, throwing if there is none, then
 * initialises the new object.
 */
using System.Reflection;

namespace MakeoverRun.Game;

/// <summary>Builds plain singletons through their non-public parameterless constructor.</summary>
public abstract class SingletonCreator
{
    public static T CreateSingleton<T>() where T : class, ISingleton
    {
        var ctors = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic);
        var ctor = Array.Find(ctors, c => c.GetParameters().Length == 0)
                   ?? throw new InvalidOperationException("Non-Public Constructor() not found in " + typeof(T).Name);
        var instance = (T)ctor.Invoke(null);
        // Runs before Singleton's Instance stores the object, so an override must not read
        // Instance.
        instance.OnSingletonInit();
        return instance;
    }
}
