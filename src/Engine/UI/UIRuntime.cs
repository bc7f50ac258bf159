using System.Numerics;
using System.Runtime.InteropServices;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// The interface of one host: its canvases, the layout pass, the list of graphics in drawing order and the event
/// system. It hooks itself into the frame when the first canvas appears: after input (layout, then pointer events,
/// so a tap acts in the frame it arrives) and after LateUpdate (layout and drawing order for the drawer).
/// </summary>
public sealed class UIRuntime
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(64);
    // The lists below are sized for the fullest screens the game shows (the area's panels over the track's), so
    // a panel opening in play does not grow them.
    private readonly List<Canvas> _roots = new(32);
    private readonly List<UIDrawItem> _draw = new(512);
    private readonly List<Graphic> _graphicScratch = new();

    // The interface trees flattened in drawing order. Rebuilt only when the world changed shape (objects shown or
    // hidden, components added or enabled, parents or sibling order changed: all bump the host's structure
    // version); between such changes a refresh only lays rectangles out and reads the groups' alpha.
    private readonly List<UINode> _nodes = new(512);
    private readonly List<Graphic> _nodeGraphics = new(512);
    private readonly List<(RenderMode mode, int order)> _rootKeys = new(32);
    private int _planVersion = -1;
    private bool _planStale = true;
    // The layout version the last pass left every rectangle settled at: while it holds, a pass only reads the
    // groups' alpha and the graphics' enabling, each rectangle's size being the one its node already keeps.
    private int _laidOutAt;
    private bool _laidOut;
    // The group version the drawing list was built at: with the plan and the layout it is all the list is made of.
    private int _listedAt;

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

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _planStale = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _planStale = true;
    }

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
        if (PlanIsStale()) BuildPlan();
        int layoutBefore = _host.LayoutVersion;
        // Each root canvas is fitted to the screen first: each touches its own rectangle only, not the trees of the others.
        for (int r = 0; r < _roots.Count; r++) _roots[r].LayoutRoot(_host.ScreenWidth, _host.ScreenHeight, knownRoot: true);
        bool settled = _laidOut && _laidOutAt == layoutBefore && _host.LayoutVersion == layoutBefore;
        // Graphics switched on or off, shown, hidden or re-parented rebuild the plan; a group's alpha bumps its version.
        if (settled && _listedAt == _host.GroupVersion) return;
        _draw.Clear();
        // Walked in place: nothing below changes the plan's shape while it runs.
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        int node = 0;
        for (int r = 0; r < _roots.Count; r++)
        {
            var c = _roots[r];
            for (; node < nodes.Length && nodes[node].root == r; node++)
            {
                ref var n = ref nodes[node];
                float alpha = 1f;
                bool blocks = true;
                if (n.parent >= 0)
                {
                    ref var p = ref nodes[n.parent];
                    alpha = p.alpha;
                    blocks = p.blocks;
                }
                if (n.group is { enabled: true } group)
                {
                    alpha *= group.alpha;
                    blocks &= group.blocksRaycasts;
                }
                n.alpha = alpha;
                n.blocks = blocks;
                if (!settled && n.rect is { } rect)
                {
                    // The plan is rebuilt whenever parents or components change, so the parent's node holds its rectangle.
                    if (n.parent >= 0)
                    {
                        ref var pn = ref nodes[n.parent];
                        n.size = rect.SyncUnder(pn.rect, pn.size);
                    }
                    else n.size = SyncRoot(rect);
                }
                for (int g = n.firstGraphic, end = n.firstGraphic + n.graphicCount; g < end; g++)
                {
                    var graphic = _nodeGraphics[g];
                    if (graphic.enabled) _draw.Add(new UIDrawItem(graphic, c, alpha, blocks));
                }
            }
        }
        // Moves the pass made itself count as settled.
        _laidOutAt = _host.LayoutVersion;
        _laidOut = true;
        _listedAt = _host.GroupVersion;
    }

    private static System.Numerics.Vector2 SyncRoot(RectTransform rect)
    {
        rect.Sync();
        return rect.size;
    }

    private bool PlanIsStale()
    {
        if (_planStale || _planVersion != _host.StructureVersion) return true;
        // Drawing order of the canvases is plain data, not structure: compare it with what the plan was built on.
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (_rootKeys[i].mode != c.renderMode || _rootKeys[i].order != c.sortingOrder) return true;
        }
        return false;
    }

    private void BuildPlan()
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
        _rootKeys.Clear();
        _nodes.Clear();
        _nodeGraphics.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            _rootKeys.Add((_roots[i].renderMode, _roots[i].sortingOrder));
            AddNodes(_roots[i].transform, i, -1);
        }
        _planVersion = _host.StructureVersion;
        _planStale = false;
        _laidOut = false;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int wa = a.renderMode == RenderMode.WorldSpace ? 0 : 1, wb = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (wa != wb) return wa < wb;
        return a.sortingOrder < b.sortingOrder;
    }

    private void AddNodes(Transform t, int root, int parent)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        int first = _nodeGraphics.Count;
        _graphicScratch.Clear();
        go.GetComponents(_graphicScratch);
        _nodeGraphics.AddRange(_graphicScratch);
        _graphicScratch.Clear();
        int index = _nodes.Count;
        _nodes.Add(new UINode
        {
            root = root,
            parent = parent,
            group = go.GetComponent<CanvasGroup>(),
            rect = go.GetComponent<RectTransform>(),
            firstGraphic = first,
            graphicCount = _nodeGraphics.Count - first,
        });
        for (int i = 0; i < t.childCount; i++) AddNodes(t.GetChild(i), root, index);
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
