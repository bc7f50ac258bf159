using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// Scene objects from templates under <see cref="loadPath"/>, with one last-in, first-out pool per name.
/// Each template is loaded once; a missing one is remembered as missing so it is not looked up again.
/// </summary>
public class BaseFactory : IBaseFactory
{
    protected readonly Dictionary<string, GameObject?> factoryDict = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Stack<GameObject>> objectPoolDict = new(StringComparer.Ordinal);
    protected readonly string loadPath;
    protected readonly GameObject parent;

    public BaseFactory(string loadPath, GameObject parent)
    {
        this.loadPath = loadPath ?? "";
        this.parent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    /// <summary>Objects waiting in the pool of <paramref name="itemName"/>; -1 when that name has no pool.</summary>
    public int PooledCount(string itemName) => objectPoolDict.TryGetValue(itemName, out var pool) ? pool.Count : -1;

    /// <summary>A pooled object (activated again) or a new instance of the template, under the factory's object.</summary>
    public GameObject? GetItem(string itemName)
    {
        GameObject? item = null;
        if (!objectPoolDict.TryGetValue(itemName, out var pool))
        {
            objectPoolDict.Add(itemName, new Stack<GameObject>());
            item = CreateInstance(itemName);
        }
        else
        {
            // Something may have destroyed a pooled object behind the pool's back; such objects are dropped.
            while (pool.Count > 0 && item is null)
            {
                var candidate = pool.Pop();
                if (candidate != null) item = candidate;
            }
            if (item is not null) item.SetActive(true);
            else item = CreateInstance(itemName);
        }
        if (item is null) Debug.LogError("没有获取到" + itemName + "的实例");
        return item;
    }

    /// <summary>Hides <paramref name="item"/> under the factory's object and, if <paramref name="itemName"/> has a pool, puts it there.</summary>
    public void PushItem(string itemName, GameObject item)
    {
        if (item == null)
        {
            Debug.LogError("PushItem: no object given for " + itemName);
            return;
        }
        item.SetActive(false);
        item.transform.SetParent(parent.transform);
        if (!objectPoolDict.TryGetValue(itemName, out var pool))
        {
            Debug.LogError("当前字典没有" + itemName + "的栈");
            return;
        }
        // A second push of the same object would hand it to two takers later.
        if (pool.Contains(item))
        {
            Debug.LogError("PushItem: " + item.name + " is already in the pool of " + itemName);
            return;
        }
        pool.Push(item);
    }

    private GameObject? CreateInstance(string itemName)
    {
        var template = GetTemplate(itemName);
        return template is null ? null : EngineObject.Instantiate(template, parent.transform);
    }

    private GameObject? GetTemplate(string itemName)
    {
        string fullPath = loadPath + itemName;
        if (!factoryDict.TryGetValue(itemName, out var template))
        {
            template = Resources.Load<GameObject>(fullPath);
            factoryDict.Add(itemName, template);
        }
        if (template is null) Debug.LogError("没有获取到" + itemName + "的资源  路径:" + fullPath);
        return template;
    }
}
