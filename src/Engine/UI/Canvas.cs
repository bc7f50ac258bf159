using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// Root of an interface tree. A screen-space canvas lays its rectangle over the whole screen: its units are
/// reference pixels (720×1280 by default) scaled to the window, so the layout keeps its proportions at any size.
/// A world-space canvas is an ordinary object in the scene whose rectangle is drawn through the camera.
/// Children are drawn in hierarchy order (later ones on top); canvases by <see cref="sortingOrder"/>, world-space
/// canvases below screen-space ones.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    private RectTransform? _rect;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The layout size the screen-space canvas is designed for.</summary>
    public Vector2 referenceResolution { get; set; } = new(720f, 1280f);

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Shrink;

    /// <summary>Higher draws on top and is hit first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Camera that projects a world-space canvas and its pointer hits; the main camera when unset.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout (1 for world-space canvases).</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => _rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor has a canvas.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The top-most canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>The camera a world-space canvas is seen through (null for screen space).</summary>
    public Camera? eventCamera => EventCameraIn(GameHost.Current);

    /// <summary><see cref="eventCamera"/> with the running host in hand (its main camera stands in for none given).</summary>
    internal Camera? EventCameraIn(GameHost? host) =>
        renderMode == RenderMode.WorldSpace ? (worldCamera is not null && worldCamera ? worldCamera : host?.MainCamera()) : null;

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        var host = OwnerHost ?? GameHost.Current;
        if (host is not null) UIRuntime.For(host).AddCanvas(this);
    }

    protected override void OnDisable() => (OwnerHost ?? GameHost.Current)?.Services.Get<UIRuntime>()?.RemoveCanvas(this);

    /// <summary>Scale for a screen of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float sx = width / referenceResolution.X, sy = height / referenceResolution.Y;
        return scaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Max(sx, sy),
            CanvasScaleMode.MatchWidth => sx,
            CanvasScaleMode.MatchHeight => sy,
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>Fits a screen-space root canvas to the screen; world-space canvases keep their own placement.</summary>
    /// <param name="knownRoot">The caller knows this canvas has no canvas above it (the layout plan was built on that).</param>
    internal void LayoutRoot(int screenWidth, int screenHeight, bool knownRoot = false)
    {
        var rt = rectTransform;
        if (renderMode != RenderMode.ScreenSpaceOverlay || !(knownRoot || isRootCanvas)) { scaleFactor = 1f; return; }
        float s = ScaleFor(screenWidth, screenHeight);
        scaleFactor = s;
        var size = new Vector2(screenWidth / s, screenHeight / s);
        if (rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
        }
        var t = transform;
        var pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (t.position != pos) t.position = pos;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        if (t.localScale != scale) t.localScale = scale;
    }
}
