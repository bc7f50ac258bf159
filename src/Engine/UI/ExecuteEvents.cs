using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.UI;

/// <summary>Finds the component that handles a pointer event and calls it.</summary>
public static class ExecuteEvents
{
    // Per thread, as hosts on other threads deliver their own events at the same time.
    [ThreadStatic] private static List<Component>? _scratch;
    [ThreadStatic] private static Stack<List<Component>>? _pool;

    private static List<Component> Scratch => _scratch ??= new List<Component>(8);

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var scratch = Scratch;
        scratch.Clear();
        go.GetComponents(scratch);
        bool found = false;
        for (int i = 0; i < scratch.Count && !found; i++)
            found = scratch[i] is T && (scratch[i] is not Behaviour b || b.isActiveAndEnabled);
        scratch.Clear();
        return found;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="go"/>; a handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return false;
        var scratch = Scratch;
        scratch.Clear();
        go.GetComponents(scratch);
        // Handlers may change the object's components; work on a copy of this small list.
        int n = scratch.Count;
        var local = RentList();
        local.AddRange(scratch);
        scratch.Clear();
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (local[i] is not T h || (local[i] is Behaviour b && !b.isActiveAndEnabled)) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Debug.LogError($"Pointer handler {typeof(T).Name} on {go.name} failed: {e}"); }
        }
        ReturnList(local);
        return any;
    }

    /// <summary>Delivers to the first handler from <paramref name="go"/> upwards; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, e) => h.OnPointerExit(e);

    /// <summary>Makes the calling thread's lists (one kept for a delivery, and a spare for a nested one) ahead.</summary>
    internal static void Prepare()
    {
        _ = Scratch;
        var pool = _pool ??= new Stack<List<Component>>(4);
        while (pool.Count < 2) pool.Push(new List<Component>(8));
    }

    private static List<Component> RentList()
    {
        var pool = _pool;
        return pool is { Count: > 0 } ? pool.Pop() : new List<Component>(8);
    }

    private static void ReturnList(List<Component> l)
    {
        l.Clear();
        (_pool ??= new Stack<List<Component>>()).Push(l);
    }
}
