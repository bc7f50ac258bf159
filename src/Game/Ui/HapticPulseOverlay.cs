using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The desktop's stand-in for vibration: soft glows along the screen edges whose alpha follows the haptic device's
/// intensity, on a canvas of its own above every panel. It never takes a touch.
/// </summary>
public sealed class HapticPulseOverlay : MonoBehaviour
{
    public const string ObjectName = "HapticPulseOverlay";

    /// <summary>Above the interface panels so the glow is seen whatever screen is open.</summary>
    public const int SortingOrder = 500;

    /// <summary>Alpha of the glow at full intensity; stronger than this hides what is under the edge.</summary>
    public const float MaxAlpha = 0.7f;

    private const float Thickness = 46f;
    private const int SideStrips = 3;
    // Share of the alpha for each nested side strip; three of them stack to about the bands' strength at the border.
    private const float SideShare = 0.35f;

    private Image[] _edges = Array.Empty<Image>();

    /// <summary>The device whose intensity is shown; the desktop device unless a test gives another.</summary>
    public DesktopHapticDevice? device { get; set; }

    /// <summary>Alpha the edges were given on the last frame.</summary>
    public float alpha { get; private set; }

    public IReadOnlyList<Image> edges => _edges;

    /// <summary>Builds the overlay canvas under <paramref name="parent"/>.</summary>
    public static HapticPulseOverlay Create(Transform parent)
    {
        var canvas = UiKit.ScreenCanvas(ObjectName, parent, SortingOrder);
        var overlay = canvas.gameObject.AddComponent<HapticPulseOverlay>();
        var t = canvas.transform;
        var clear = UiPalette.Pink.WithAlpha(0f);
        // Gradients run top to bottom, so the top and bottom bands fade inwards; each side is three nested strips
        // whose alphas add up to a falloff from the border.
        var edges = new List<Image>
        {
            Edge("Top", t, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, Thickness * 2), UiPalette.Pink, clear),
            Edge("Bottom", t, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Thickness * 2), clear, UiPalette.Pink),
        };
        for (int k = 1; k <= SideStrips; k++)
        {
            float w = Thickness * k / SideStrips;
            edges.Add(Edge("Left" + k, t, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(w, 0), UiPalette.Pink, UiPalette.Pink));
            edges.Add(Edge("Right" + k, t, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(w, 0), UiPalette.Pink, UiPalette.Pink));
        }
        overlay._edges = edges.ToArray();
        overlay.Apply(0f);
        return overlay;
    }

    private static Image Edge(string name, Transform parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Color top, Color bottom)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetAnchors(min, max);
        rt.pivot = pivot;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = top;
        img.gradientBottom = bottom;
        img.raycastTarget = false;
        return img;
    }

    protected override void LateUpdate()
    {
        var d = device ?? HapticSys.Desktop;
        Apply(Mathf.Clamp01(d.Intensity()) * MaxAlpha);
    }

    private void Apply(float a)
    {
        alpha = a;
        bool visible = a > 0f;
        for (int i = 0; i < _edges.Length; i++)
        {
            var img = _edges[i];
            // Hidden edges are switched off so an idle overlay costs nothing to draw.
            if (img.enabled != visible) img.enabled = visible;
            if (!visible) continue;
            float side = i >= 2 ? a * SideShare : a;
            img.color = img.color.WithAlpha(i == 1 ? 0f : side);
            if (img.gradientBottom is Color b) img.gradientBottom = b.WithAlpha(i == 0 ? 0f : side);
        }
    }
}
