using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Sdk;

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
    private DemoAdNetwork? _bannerOf;
    private int _bannerVersion, _bannerWidth, _bannerHeight;
    private float _bannerBottom;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        if (_rect is null || _group is null) return;
        var game = host;
        // Gone and still wholly off the screen: the bounds below would fade it to nothing again.
        if (_group.alpha == 0f && _rect.IsSurelyOffScreen(game)) return;
        var r = _rect.GetScreenBounds(game);
        float area = r.width * r.height;
        if (area <= 0f) return;
        int sw = game.ScreenWidth, sh = game.ScreenHeight;
        float w = sw, h = sh;
        float bottom = BannerBottom(game, sw, sh);
        var safe = Rect.MinMaxRect(0f, bottom, w, h * (1f - TopBarShare));
        float ix = MathF.Max(0f, MathF.Min(r.xMax, safe.xMax) - MathF.Max(r.xMin, safe.xMin));
        float iy = MathF.Max(0f, MathF.Min(r.yMax, safe.yMax) - MathF.Max(r.yMin, safe.yMin));
        float outside = 1f - ix * iy / area;
        _group.alpha = Mathf.Clamp01(1f - outside / GoneAt);
    }

    // Top of the banner advert, 0 without one. Every sign asks every frame; it changes only when the network shows,
    // hides or loads a banner (its status version) or the screen changes size.
    private float BannerBottom(GameHost game, int width, int height)
    {
        if (SDKFacade.InstanceIn(game)?.m_MaxSDKSvc?.Network is not DemoAdNetwork net) return 0f;
        if (ReferenceEquals(net, _bannerOf) && net.StatusVersion == _bannerVersion && width == _bannerWidth && height == _bannerHeight)
            return _bannerBottom;
        _bannerBottom = ScreenLayoutProbe.BannerRect() is { } banner ? banner.yMax : 0f;
        (_bannerOf, _bannerVersion, _bannerWidth, _bannerHeight) = (net, net.StatusVersion, width, height);
        return _bannerBottom;
    }
}
