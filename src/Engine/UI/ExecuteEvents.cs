namespace MakeoverRun.Engine;

/// <summary>Finds the component that handles a pointer event and calls it.</summary>
public static class ExecuteEvents
{
    private static readonly List<Component> Scratch = new();

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        Scratch.Clear();
        go.GetComponents(Scratch);
        bool found = false;
        for (int i = 0; i < Scratch.Count && !found; i++)
            found = Scratch[i] is T && (Scratch[i] is not Behaviour b || b.isActiveAndEnabled);
        Scratch.Clear();
        return found;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="go"/>; a handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return false;
        Scratch.Clear();
        go.GetComponents(Scratch);
        // Handlers may change the object's components; work on a copy of this small list.
        int n = Scratch.Count;
        var local = RentList();
        local.AddRange(Scratch);
        Scratch.Clear();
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

    private static readonly Stack<List<Component>> Pool = new();

    private static List<Component> RentList() => Pool.Count > 0 ? Pool.Pop() : new List<Component>(8);

    private static void ReturnList(List<Component> l)
    {
        l.Clear();
        Pool.Push(l);
    }
}
