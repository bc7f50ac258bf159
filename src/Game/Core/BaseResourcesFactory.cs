using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>Resources of type <typeparamref name="T"/> under <see cref="loadPath"/>, each path loaded at most once.</summary>
public class BaseResourcesFactory<T> : IBaseResourcesFactory<T> where T : class
{
    protected readonly Dictionary<string, T?> factoryDict = new(StringComparer.Ordinal);
    protected readonly string loadPath;

    public BaseResourcesFactory(string loadPath)
    {
        this.loadPath = loadPath ?? "";
    }

    public T? GetSingleResources(string resourcePath)
    {
        string fullPath = loadPath + resourcePath;
        if (!factoryDict.TryGetValue(resourcePath, out var resource))
        {
            // A missing resource is cached as missing, so it is looked up only once.
            resource = Resources.Load<T>(fullPath);
            factoryDict.Add(resourcePath, resource);
        }
        if (resource is null) Debug.LogError("没有获取到" + resourcePath + "的资源  路径:" + fullPath);
        return resource;
    }
}
