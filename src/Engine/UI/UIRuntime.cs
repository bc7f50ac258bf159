using System.Numerics;

namespace MakeoverRun.Engine;

/// <summary>
/// The interface of one host: its canvases, the layout pass, the list of graphics in drawing order and the event
/// system. It hooks itself into the frame when the first canvas appears: after input (layout, then pointer events,
/// so a tap acts in the frame it arrives) and after LateUpdate (layout and drawing order for the drawer).
/// </summary>
public sealed class UIRuntime
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UIDrawItem> _draw = new();
    private readonly List<Graphic> _graphicScratch = new();

    private UIRuntime(GameHost host)
    {
        _host = host;
        eventSystem = new EventSystem(this);
        host.AddHook(HostPhase.AfterInput, OnAfterInput);
        host.AddHook(HostPhase.AfterLateUpdate, OnAfterLateUpdate);
    }

    /// <summary>The interface of <paramref name="host"/>, made on first use (a service of the host).</summary>
    public static UIRuntime For(GameHost host) => host.Services.GetOrAdd(static h => new UIRuntime(h));

    public EventSystem eventSystem { get; }

    /// <summary>Graphics of every enabled root canvas, bottom first, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UIDrawItem> drawList => _draw;

    /// <summary>Enabled root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> rootCanvases => _roots;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    private void OnAfterInput()
    {
        Refresh();
        eventSystem.Process(_host.Input, (float)_host.Time.unscaledTimeAsDouble);
    }

    // This pass only feeds the drawer: without a window the next frame's pass after input is the one that counts.
    private void OnAfterLateUpdate()
    {
        if (_host.Backend is not null) Refresh();
    }

    /// <summary>Fits screen-space canvases to the screen, lays every rectangle out top-down and rebuilds the drawing order.</summary>
    public void Refresh()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c is null || !c || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Stable insertion: world-space first, then by sorting order.
            int at = _roots.Count;
            while (at > 0 && Before(c, _roots[at - 1])) at--;
            _roots.Insert(at, c);
        }
        _draw.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            c.LayoutRoot(_host.ScreenWidth, _host.ScreenHeight);
            Walk(c.transform, c, 1f, true);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int wa = a.renderMode == RenderMode.WorldSpace ? 0 : 1, wb = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (wa != wb) return wa < wb;
        return a.sortingOrder < b.sortingOrder;
    }

    private void Walk(Transform t, Canvas root, float alpha, bool blocks)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            alpha *= group.alpha;
            blocks &= group.blocksRaycasts;
        }
        go.GetComponent<RectTransform>()?.Sync();
        _graphicScratch.Clear();
        go.GetComponents(_graphicScratch);
        for (int i = 0; i < _graphicScratch.Count; i++)
        {
            var g = _graphicScratch[i];
            if (g.enabled) _draw.Add(new UIDrawItem(g, root, alpha, blocks));
        }
        _graphicScratch.Clear();
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), root, alpha, blocks);
    }

    /// <summary>Every element under <paramref name="screenPoint"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var item = _draw[i];
            if (!item.blocksRaycasts) continue;
            var g = item.graphic;
            if (g is null || !g || !g.Raycast(screenPoint)) continue;
            results.Add(new RaycastResult(g.gameObject, g, screenPoint));
        }
    }

    /// <summary>The topmost element under <paramref name="screenPoint"/>, or an invalid result.</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var item = _draw[i];
            if (!item.blocksRaycasts) continue;
            var g = item.graphic;
            if (g is null || !g || !g.Raycast(screenPoint)) continue;
            return new RaycastResult(g.gameObject, g, screenPoint);
        }
        return default;
    }
}
