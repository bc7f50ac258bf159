using System.Collections;
using System.Numerics;
using System.Reflection;

namespace MakeoverRun.Engine.Core;

/// <summary>
/// Deep copy of a scene object hierarchy. Components are copied field by field; references to objects and
/// components inside the copied hierarchy are redirected to their copies, lists and arrays of them are copied,
/// everything else (meshes, materials, outside objects) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    // The original-to-copy map of the last copy on this thread, kept for the next one: a level is hundreds of
    // objects and its map would otherwise be grown from empty at every load. Null while a copy is using it.
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? t_spareMap;

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        // A copy made from inside OnCloned finds the spare map taken and makes its own.
        var map = t_spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        t_spareMap = null;
        GameObject copy;
        try
        {
            copy = CopyHierarchy(original, map);
            copy.name = original.name + "(Clone)";
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) RemapFields(sc, dc, map);
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) dc.OnCloned(sc);
        }
        finally
        {
            map.Clear();
            t_spareMap = map;
        }

        // Place the copy: world placement of the original unless a parent is given without worldPositionStays.
        copy.transform.CopyLocalFrom(original.transform);
        if (position.HasValue || rotation.HasValue)
        {
            Place(copy, parent);
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        }
        else if (parent is not null && worldPositionStays)
        {
            var wp = original.transform.position; var wr = original.transform.rotation;
            Place(copy, parent);
            copy.transform.position = wp; copy.transform.rotation = wr;
        }
        else Place(copy, parent);
        return copy;
    }

    private static void Place(GameObject copy, Transform? parent)
    {
        if (parent is not null) copy.transform.SetParent(parent, false);
        else
        {
            var scene = GameHost.Current?.Scenes.ActiveScene;
            if (scene is not null)
            {
                copy.SetSceneRecursive(scene);
                scene.AddRoot(copy);
                if (copy.IsInLiveScene && copy.activeInHierarchy) copy.PropagateActiveChange(true);
            }
        }
    }

    private static GameObject CopyHierarchy(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            ResetRuntimeState(cc);
            dst.AddClonedComponent(cc);
            map[c] = cc;
        }
        var children = src.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CopyHierarchy(children[i].gameObject, map);
            childCopy.transform.SetParent(dst.transform, false);
        }
        return dst;
    }

    private static void ResetRuntimeState(Component c)
    {
        c.IsDestroyed = false;
        c.IsDestroyPending = false;
        if (c is MonoBehaviour mb)
        {
            mb.Awoken = false; mb.Started = false; mb.EnableCalled = false; mb.Registered = false;
            mb.OwnCoroutines = null;
        }
    }

    private static void RemapFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            if (v is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var mapped)) f.SetValue(dst, mapped);
            }
            else if (v is Array arr && !arr.GetType().GetElementType()!.IsValueType)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(dst, copy);
            }
            else if (v is Array valArr)
            {
                f.SetValue(dst, valArr.Clone());
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                f.SetValue(dst, copy);
            }
        }
    }

    // Only fields that can hold an object, an array or a list: the copy already has every other value, and reading
    // a number or a vector through reflection would box it.
    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(MonoBehaviour); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
