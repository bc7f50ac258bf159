/*
 * Finds a parameterless constructor by reflection, so a type whose only one is public is logged
 * and rejected with an exception.
 */
using System.Reflection;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>Builds plain singletons through their non-public parameterless constructor.</summary>
public abstract class SingletonCreator
{
    public static T CreateSingleton<T>() where T : class, ISingleton
    {
        var ctors = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic);
        var ctor = Array.Find(ctors, c => c.GetParameters().Length == 0);
        if (ctor is null)
        {
            string message = "Non-Public Constructor() not found in " + typeof(T).Name;
            Debug.LogError(message);
            throw new InvalidOperationException(message);
        }
        var instance = (T)ctor.Invoke(null);
        // Singleton stores the instance only after this returns, so an override that reads
        // Instance here would start building another.
        instance.OnSingletonInit();
        return instance;
    }
}
