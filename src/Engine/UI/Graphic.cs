using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// Something drawn on a canvas over its <see cref="RectTransform"/>: a colour, an optional pointer target, and the
/// tint a button lays over it while pressed or disabled.
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    private RectTransform? _rect;
    // Per thread: hosts on other threads raycast at the same time.
    [ThreadStatic] private static List<ICanvasRaycastFilter>? _filterScratch;

    public Color color { get; set; } = Color.white;

    /// <summary>When false the pointer goes through this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplier a <see cref="Button"/> lays over <see cref="color"/>.</summary>
    public Color tintColor { get; private set; } = Color.white;

    public RectTransform rectTransform => _rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    public void SetTint(Color tint) => tintColor = tint;

    protected override void Awake() => _ = rectTransform;

    /// <summary>
    /// True when the pointer at <paramref name="screenPoint"/> (pixels, origin bottom-left) hits this element: it must lie
    /// on the rectangle and every raycast filter on the element or its ancestors up to the canvas must accept it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !isActiveAndEnabled) return false;
        var cv = canvas;
        if (cv is null) return false;
        var cam = UIView.For(cv).camera;
        if (!rectTransform.ContainsScreenPoint(screenPoint)) return false;
        bool accepted = true;
        var filterScratch = _filterScratch ??= new List<ICanvasRaycastFilter>();
        for (var t = transform; t is not null; t = t.parent)
        {
            filterScratch.Clear();
            t.gameObject.GetComponents(filterScratch);
            for (int i = 0; i < filterScratch.Count; i++)
            {
                var f = filterScratch[i];
                if (f is Behaviour b && !b.enabled) continue;
                if (!f.IsRaycastLocationValid(screenPoint, cam)) { accepted = false; break; }
            }
            if (!accepted || t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        filterScratch.Clear();
        return accepted;
    }
}
