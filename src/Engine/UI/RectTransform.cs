using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// The interface rectangle of a scene object, kept beside its <see cref="Transform"/>: anchors in the parent's
/// rectangle, a pivot, an anchored position and a size. Scale and rotation are the Transform's. The anchored
/// position is what survives a change of the parent's size; moving the Transform directly moves the anchored
/// position with it (the next layout pass reads it back), so code that places an element by
/// <c>transform.position</c> keeps working.
/// Under a screen-space canvas, world space is framebuffer pixels with the origin bottom-left and y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private bool _anchoredSetExplicitly;

    // What the last layout pass wrote, to tell our own writes from outside moves of the Transform.
    private bool _synced;
    private Vector2 _syncedLocal;
    private Vector2 _syncedAnchorRef;
    private Transform? _syncedParent;
    private Vector2 _syncedParentSize, _syncedParentPivot;

    private Transform? _parentLookupFor;
    private RectTransform? _parentRect;

    private Canvas? _rootCanvas;
    private GameHost? _rootCanvasHost;
    private int _rootCanvasVersion;

    /// <summary>Makes a child scene object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public Vector2 anchorMin { get => _anchorMin; set { Capture(); Changed(value != _anchorMin); _anchorMin = value; Apply(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Capture(); Changed(value != _anchorMax); _anchorMax = value; Apply(); } }
    public Vector2 pivot { get => _pivot; set { Capture(); Changed(value != _pivot); _pivot = value; Apply(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Capture(); Changed(value != _sizeDelta); _sizeDelta = value; Apply(); } }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Capture(); return _anchoredPosition; }
        set { Capture(); Changed(value != _anchoredPosition || !_anchoredSetExplicitly); _anchoredPosition = value; _anchoredSetExplicitly = true; Apply(); }
    }

    // Tells the layout pass of this rectangle's game that something it lays out may have moved. A move of the
    // Transform alone need not: the next pass that does lay out reads it back from where the last pass left it.
    private void LayoutChanged()
    {
        if (OwnerScene?.Host is { } host) host.LayoutVersion++;
    }

    private void Changed(bool changed)
    {
        if (changed) LayoutChanged();
    }

    /// <summary>The rectangle of the nearest ancestor that has one; null at the top of an interface tree.</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            if (!ReferenceEquals(p, _parentLookupFor) || (_parentRect is not null && _parentRect.IsDestroyed))
            {
                _parentLookupFor = p;
                _parentRect = p?.gameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    /// <summary>Size in own units: the parent's size times the anchor spread, plus <see cref="sizeDelta"/>.</summary>
    public Vector2 size
    {
        get
        {
            var p = parentRect;
            if (p is null) return _sizeDelta;
            var ps = p.size;
            return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Anchors at <paramref name="min"/>/<paramref name="max"/> in one go.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Capture();
        LayoutChanged();
        _anchorMin = min;
        _anchorMax = max;
        Apply();
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        Capture();
        LayoutChanged();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _anchoredSetExplicitly = true;
        Apply();
    }

    /// <summary>Anchors, pivot, position and size of a fixed-size element, as builders write them.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        Capture();
        LayoutChanged();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        _anchoredSetExplicitly = true;
        Apply();
    }

    /// <summary>Brings the Transform in line with the anchored position (called by the layout pass, top-down).</summary>
    internal void Sync()
    {
        Capture();
        Apply();
    }

    /// <summary>Syncs the ancestors first, then this one; for queries outside the layout pass.</summary>
    public void EnsureLayout()
    {
        parentRect?.EnsureLayout();
        Sync();
    }

    // Reads an outside move of the Transform back into the anchored position.
    private void Capture()
    {
        var p = parentRect;
        if (p is null) return;
        Capture(p, null);
    }

    // parentSize: the parent's size when the caller already knows it (the layout pass, top-down), else null.
    private void Capture(RectTransform p, Vector2? parentSize)
    {
        var local = transform.localPosition;
        var lp = new Vector2(local.X, local.Y);
        if (!_synced || !ReferenceEquals(_syncedParent, transform.parent))
        {
            // First layout, or a new parent: keep a placement made on the Transform, else the anchored position.
            if (!_anchoredSetExplicitly && (lp != Vector2.Zero || _synced)) _anchoredPosition = lp - AnchorReference(p, parentSize ?? p.size);
            return;
        }
        if (lp != _syncedLocal) _anchoredPosition = lp - _syncedAnchorRef;
    }

    private void Apply()
    {
        var p = parentRect;
        if (p is null) { _synced = false; return; }
        Apply(p, p.size);
    }

    private void Apply(RectTransform p, Vector2 parentSize)
    {
        var anchorRef = AnchorReference(p, parentSize);
        var target = anchorRef + _anchoredPosition;
        var local = transform.localPosition;
        if (local.X != target.X || local.Y != target.Y) transform.localPosition = new Vector3(target.X, target.Y, local.Z);
        _syncedLocal = target;
        _syncedAnchorRef = anchorRef;
        _syncedParent = transform.parent;
        _syncedParentSize = parentSize;
        _syncedParentPivot = p._pivot;
        _synced = true;
    }

    /// <summary>
    /// <see cref="Sync"/> for the layout pass, which goes top-down and so already has the parent's size: asking
    /// <see cref="size"/> instead would walk up to the canvas again for every element. Returns this one's size.
    /// </summary>
    internal Vector2 SyncUnder(Vector2 parentSize) => SyncUnder(parentRect, parentSize);

    /// <summary><see cref="SyncUnder(Vector2)"/> when the caller also knows the parent's rectangle (<see cref="parentRect"/>).</summary>
    internal Vector2 SyncUnder(RectTransform? p, Vector2 parentSize)
    {
        if (p is null)
        {
            _synced = false;
            return _sizeDelta;
        }
        // Nothing moved it, its parent or the parent's box since the last layout: it is where it should be.
        var t = transform;
        var local = t.localPosition;
        bool settled = _synced && ReferenceEquals(_syncedParent, t.parent) && parentSize == _syncedParentSize
            && p._pivot == _syncedParentPivot && local.X == _syncedLocal.X && local.Y == _syncedLocal.Y;
        if (!settled)
        {
            Capture(p, parentSize);
            Apply(p, parentSize);
        }
        return new Vector2(parentSize.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, parentSize.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    // The point in the parent's local space that the anchored position is measured from.
    private Vector2 AnchorReference(RectTransform p, Vector2 parentSize)
    {
        var pp = p._pivot;
        float ax = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
        float ay = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
        return new Vector2(-pp.X * parentSize.X + parentSize.X * ax, -pp.Y * parentSize.Y + parentSize.Y * ay);
    }

    /// <summary>World positions of the corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r;
        if (parentRect is null)
        {
            // The top of an interface tree (a world sign, a canvas): nothing to lay out, its size is its own.
            _synced = false;
            r = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
        }
        else
        {
            EnsureLayout();
            r = rect;
        }
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>
    /// Corners on the screen in framebuffer pixels (origin bottom-left), in the order of <see cref="GetWorldCorners(Span{Vector3})"/>.
    /// False when the element is under no canvas or, on a world-space canvas, behind the camera.
    /// </summary>
    public bool GetScreenCorners(Span<Vector2> corners) => GetScreenCorners(corners, false);

    private bool GetScreenCorners(Span<Vector2> corners, bool folded)
    {
        var canvas = RootCanvas();
        if (canvas is null) return false;
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        return UIView.ForRoot(canvas).WorldToScreen(w, corners, folded);
    }

    // The top canvas above this element. Signs ask every frame; the walk up to it is made again only when the
    // world's shape changed (a parent, a component or an activation), which is what could change the answer.
    private Canvas? RootCanvas()
    {
        var host = OwnerScene?.Host;
        if (host is not null && ReferenceEquals(host, _rootCanvasHost) && host.StructureVersion == _rootCanvasVersion
            && (_rootCanvas is null || !_rootCanvas.IsDestroyed))
            return _rootCanvas;
        var found = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        _rootCanvas = found;
        _rootCanvasHost = host;
        _rootCanvasVersion = host?.StructureVersion ?? 0;
        return found;
    }

    /// <summary>
    /// True only when this world-space element, at the top of its interface tree, certainly lies wholly beyond one
    /// edge of the screen, so its <see cref="GetScreenBounds"/> cannot overlap the screen; false when in doubt or for
    /// any other element. Cheaper than the bounds: the element's corners are bounded by one sphere.
    /// </summary>
    public bool IsSurelyOffScreen() => IsSurelyOffScreen(GameHost.Current);

    /// <summary>
    /// <see cref="IsSurelyOffScreen()"/> for a caller with the running host in hand (a sign in its own frame): the
    /// same answer without looking the host up again.
    /// </summary>
    public bool IsSurelyOffScreen(GameHost? host)
    {
        if (parentRect is not null) return false;
        var canvas = RootCanvas();
        if (canvas is null || canvas.renderMode != RenderMode.WorldSpace) return false;
        var camera = canvas.EventCameraIn(host);
        if (camera is null || !camera) return false;
        // As the corners' query leaves it for an element at the top of a tree.
        _synced = false;
        var m = transform.localToWorldMatrix;
        float x0 = -_pivot.X * _sizeDelta.X, y0 = -_pivot.Y * _sizeDelta.Y;
        float ex = MathF.Max(MathF.Abs(x0), MathF.Abs(x0 + _sizeDelta.X));
        float ey = MathF.Max(MathF.Abs(y0), MathF.Abs(y0 + _sizeDelta.Y));
        float radius = ex * new Vector3(m.M11, m.M12, m.M13).Length() + ey * new Vector3(m.M21, m.M22, m.M23).Length();
        return camera.IsSphereBeyondAnEdge(host, m.Translation, radius);
    }

    /// <summary>The screen rectangle (bounds of the corners) in framebuffer pixels, origin bottom-left.</summary>
    public Rect GetScreenRect() => GetScreenRect(false);

    /// <summary>
    /// <see cref="GetScreenRect()"/> through the camera's folded view-projection, cheaper for an element that asks
    /// every frame; it may differ from it in the last bits, so it is for fades and bounds, not for hit tests.
    /// </summary>
    public Rect GetScreenBounds() => GetScreenBounds(GameHost.Current);

    /// <summary>
    /// <see cref="GetScreenBounds()"/> for a caller with the running host in hand (a sign in its own frame): the same
    /// rectangle without looking the host up again.
    /// </summary>
    public Rect GetScreenBounds(GameHost? host)
    {
        var canvas = RootCanvas();
        if (canvas is null || canvas.renderMode != RenderMode.WorldSpace || parentRect is not null) return GetScreenRect(true);
        // A world sign at the top of its tree, the one that asks every frame: the same corners and projection as
        // the general path, in one piece.
        _synced = false;
        float x0 = -_pivot.X * _sizeDelta.X, y0 = -_pivot.Y * _sizeDelta.Y;
        float x1 = x0 + _sizeDelta.X, y1 = y0 + _sizeDelta.Y;
        var m = transform.localToWorldMatrix;
        var camera = canvas.EventCameraIn(host);
        if (camera is null || !camera) return default;
        var viewProjection = camera.FoldedViewProjection(host, out int w, out int h);
        float near = camera.nearClipPlane * 0.5f;
        if (!Fold(new Vector3(x0, y0, 0), m, viewProjection, w, h, near, out var a)
            || !Fold(new Vector3(x0, y1, 0), m, viewProjection, w, h, near, out var b)
            || !Fold(new Vector3(x1, y1, 0), m, viewProjection, w, h, near, out var c)
            || !Fold(new Vector3(x1, y0, 0), m, viewProjection, w, h, near, out var d))
            return default;
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // One corner through the element's matrix and the folded view-projection, as the camera projects it; false when
    // it is not in front of the camera.
    private static bool Fold(Vector3 local, in Matrix4x4 m, in Matrix4x4 viewProjection, int w, int h, float near, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, m), 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) screen = default;
        else screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * w, (clip.Y / clip.W * 0.5f + 0.5f) * h);
        return clip.W > near;
    }

    private Rect GetScreenRect(bool folded)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!GetScreenCorners(c, folded)) return default;
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when the screen point (framebuffer pixels, origin bottom-left) lies on the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        return GetScreenCorners(c) && UIView.QuadContains(c, screenPoint);
    }

    protected internal override void OnCloned(Component original)
    {
        _synced = false;
        _syncedParent = null;
        _parentLookupFor = null;
        _parentRect = null;
        _rootCanvas = null;
        _rootCanvasHost = null;
    }
}
