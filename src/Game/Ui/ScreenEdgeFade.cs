using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// On a world-space sign: fades it out as it slides off the screen's edges, under the top bar or under the banner
/// advert, so a sign is either whole and readable or gone, never cut in half.
/// </summary>
public sealed class ScreenEdgeFade : MonoBehaviour
{
    /// <summary>Share of the screen height the top bar (coin counter, vibration toggle) takes.</summary>
    public const float TopBarShare = 116f / 1280f;

    /// <summary>Out-of-bounds share of the sign at which it has faded away completely.</summary>
    public const float GoneAt = 0.25f;

    private RectTransform? _rect;
    private CanvasGroup? _group;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        if (_rect is null || _group is null) return;
        var r = _rect.GetScreenRect();
        float area = r.width * r.height;
        if (area <= 0f) return;
        float w = Screen.width, h = Screen.height;
        float bottom = ScreenLayoutProbe.BannerRect() is { } banner ? banner.yMax : 0f;
        var safe = Rect.MinMaxRect(0f, bottom, w, h * (1f - TopBarShare));
        float ix = MathF.Max(0f, MathF.Min(r.xMax, safe.xMax) - MathF.Max(r.xMin, safe.xMin));
        float iy = MathF.Max(0f, MathF.Min(r.yMax, safe.yMax) - MathF.Max(r.yMin, safe.yMin));
        float outside = 1f - ix * iy / area;
        _group.alpha = Mathf.Clamp01(1f - outside / GoneAt);
    }
}
