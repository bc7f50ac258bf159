namespace MakeoverRun.Engine.Core;

/// <summary>
/// Resources by path. Providers are consulted in the order they were added; a builder registered for an exact
/// path runs once and its result is cached, so a template is made at most once per run.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly List<Func<string, Type, object?>> _providers = new();

    /// <summary>Number of loads that reached a builder or provider (cache hits excluded).</summary>
    public int LoadCount { get; private set; }

    public void Register(string path, Func<object?> build)
    {
        _builders[path] = build;
        _cache.Remove(path);
    }

    /// <summary>A provider answers for a family of paths (for example every "PreLevel/levelN"); null means not mine.</summary>
    public void AddProvider(Func<string, Type, object?> provider) => _providers.Add(provider);

    public bool Exists(string path) => _builders.ContainsKey(path) || Load(path, typeof(object)) is not null;

    public object? Load(string path, Type type)
    {
        if (_cache.TryGetValue(path, out var cached)) return type.IsInstanceOfType(cached) ? cached : null;
        object? result = null;
        bool found = false;
        if (_builders.TryGetValue(path, out var build))
        {
            LoadCount++;
            found = true;
            try { result = build(); }
            catch (Exception e) { Debug.LogError($"Building resource '{path}' failed: {e.Message}"); }
        }
        else
        {
            foreach (var p in _providers)
            {
                object? r;
                try { r = p(path, type); }
                catch (Exception e) { Debug.LogError($"Loading resource '{path}' failed: {e.Message}"); r = null; }
                if (r is null) continue;
                LoadCount++;
                found = true;
                result = r;
                break;
            }
        }
        if (found) _cache[path] = result;
        return type.IsInstanceOfType(result) ? result : null;
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public void ClearCache() => _cache.Clear();
}

/// <summary>Static view of the running host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameHost.Current?.Resources.Load<T>(path);
    public static object? Load(string path, Type type) => GameHost.Current?.Resources.Load(path, type);
}
