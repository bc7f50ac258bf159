using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Tests.Sdk;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

/// <summary>A world sign low on the screen, where the demo network's banner strip appears, while nothing moves.</summary>
public class ScreenEdgeFadeTests : SdkTest
{
    private DemoAdNetwork? _demo;

    public ScreenEdgeFadeTests()
    {
        Host.Resources.Register(SdkSetup.AdNetworkPath, () => _demo = new DemoAdNetwork(new DemoAdNetworkSettings
        {
            NetworkName = "DemoNet",
            InitSeconds = 0.3,
            LoadSecondsMin = 0.5,
            LoadSecondsMax = 1.0,
            FillRate = 1,
            BannerFillRate = 1,
            RandomSeed = 7,
        }));
    }

    // Camera at the origin looking along +Z; at 10 m a 0.5 m sign is about 55 px tall on the 1280 px screen.
    // Its middle sits 40 px above the bottom edge, inside the banner strip (about 90 px tall).
    private CanvasGroup Sign()
    {
        new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        float pxPerMetre = 640f / (10f * MathF.Tan(30f * Mathf.Deg2Rad));
        var go = new GameObject("Sign");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(50, 50);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        go.transform.localPosition = new Vector3(0f, (40f - 640f) / pxPerMetre, 10f);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        go.AddComponent<ScreenEdgeFade>();
        return go.GetComponent<CanvasGroup>()!;
    }

    [Fact]
    public void ASignStandingStillFadesWhenTheBannerComesOverItAndReturnsWhenItGoes()
    {
        var facade = SDKFacade.Instance!;
        Host.StepSeconds(2);
        var sign = Sign();
        Host.Step(2);
        Assert.False(_demo!.TryGetVisibleBanner(out _, out _, out _));
        Assert.Equal(1f, sign.alpha);

        facade.OnShowBannerAD(true);
        Host.Step();
        Assert.True(_demo.TryGetVisibleBanner(out _, out _, out _));
        Assert.Equal(0f, sign.alpha);

        facade.OnShowBannerAD(false);
        Host.Step();
        Assert.Equal(1f, sign.alpha);
    }
}
