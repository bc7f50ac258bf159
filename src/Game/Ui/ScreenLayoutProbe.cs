using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// Where the things a player must see sit on the screen now: the in-level panel's elements and the banner (the HUD),
/// the gates' name signs and the girl. Rectangles are in framebuffer pixels, origin bottom-left. The window tests
/// and the screenshot tool check the layout with these.
/// </summary>
public static class ScreenLayoutProbe
{
    /// <summary>A gate sign's text, its screen rectangle and how far ahead of the girl it stands (metres along the track).</summary>
    public readonly record struct SignOnScreen(string Label, Rect Screen, float Ahead);

    private const float GirlHalfWidth = 0.45f;
    // Head and raised hands (the fail pose) included.
    private const float GirlHeight = 2.2f;

    /// <summary>Screen rectangles of every visible element of the in-level panel, and of the banner advert when shown.</summary>
    public static void HudRects(List<Rect> into)
    {
        into.Clear();
        var panel = GameRoot.Instance?.mGamePanel;
        if (panel is not null && panel && panel.gameObject.activeInHierarchy)
        {
            foreach (var g in panel.GetComponentsInChildren<Graphic>())
            {
                if (!g.gameObject.activeInHierarchy || g.color.a <= 0.01f) continue;
                if (g is Text t && string.IsNullOrEmpty(t.text)) continue;
                var r = g.rectTransform.GetScreenRect();
                if (r.width > 0f && r.height > 0f) into.Add(r);
            }
        }
        if (BannerRect() is { } banner) into.Add(banner);
    }

    /// <summary>The banner advert's rectangle when one is on screen.</summary>
    public static Rect? BannerRect()
    {
        if (SDKFacade.Instance?.m_MaxSDKSvc?.Network is not DemoAdNetwork net || !net.TryGetVisibleBanner(out _, out _, out _)) return null;
        int height = Screen.height;
        var b = DemoAdLayout.BannerFor(Screen.width, height);
        return new Rect(b.x, height - b.yMax, b.width, b.height);
    }

    /// <summary>The gate signs of the level now played that are in front of the camera.</summary>
    public static void GateSigns(List<SignOnScreen> into)
    {
        into.Clear();
        var level = GameLogic.Existing?.mCurretnLevel;
        var girl = GameLogic.Existing?.mPlayer;
        var cam = Camera.main;
        if (level is null || !level || cam is null) return;
        float girlZ = girl is not null && girl ? girl.transform.position.Z : 0f;
        foreach (var canvas in level.GetComponentsInChildren<Canvas>())
        {
            if (canvas.renderMode != RenderMode.WorldSpace || canvas.gameObject.name != GateSign.ObjectName || !canvas.gameObject.activeInHierarchy) continue;
            var rt = canvas.GetComponent<RectTransform>();
            if (rt is null) continue;
            var p = canvas.transform.position;
            if (cam.WorldToScreenPoint(p).Z <= 0.1f) continue;
            var text = canvas.GetComponentInChildren<Text>();
            into.Add(new SignOnScreen(text?.text ?? "", rt.GetScreenRect(), p.Z - girlZ));
        }
    }

    /// <summary>The girl's rectangle on the screen (feet to the top of her head), or null when she is not in front of the camera.</summary>
    public static Rect? GirlRect(Transform girl)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var feet = girl.position;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector3> pts = stackalloc Vector3[4];
        pts[0] = feet + new Vector3(-GirlHalfWidth, 0f, 0f);
        pts[1] = feet + new Vector3(GirlHalfWidth, 0f, 0f);
        pts[2] = feet + new Vector3(-GirlHalfWidth, GirlHeight, 0f);
        pts[3] = feet + new Vector3(GirlHalfWidth, GirlHeight, 0f);
        foreach (var w in pts)
        {
            var s = cam.WorldToScreenPoint(w);
            if (s.Z <= 0.1f) return null;
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
