using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

/// <summary>
/// A world sign that has faded away wholly off the screen is skipped cheaply while it stays there, and comes back
/// whole on the frame that anything brings it into view.
/// </summary>
public sealed class GoneSignReturnTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions());

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("camera turned towards it")]
    [InlineData("camera moved beside it")]
    [InlineData("sign moved into view")]
    [InlineData("screen widened")]
    [InlineData("field of view widened")]
    public void AGoneSignComesBackWhenItIsInViewAgain(string change)
    {
        // Camera at the origin looking along +Z on a 720 × 1280 screen: at 10 m the view is about ±3.25 m wide.
        _host.ScreenWidth = 720;
        _host.ScreenHeight = 1280;
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        var sign = new GameObject("Sign");
        sign.AddComponent<RectTransform>().sizeDelta = new Vector2(50, 50);
        sign.transform.localScale = new Vector3(0.01f);
        sign.transform.localPosition = new Vector3(5f, 0f, 10f);
        sign.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        sign.AddComponent<ScreenEdgeFade>();
        var group = sign.GetComponent<CanvasGroup>()!;
        _host.RunFrame();
        _host.RunFrame();
        Assert.Equal(0f, group.alpha);

        switch (change)
        {
            case "camera turned towards it": cam.transform.rotation = Mathf.Euler(0f, 26.57f, 0f); break;
            case "camera moved beside it": cam.transform.position = new Vector3(5f, 0f, 0f); break;
            case "sign moved into view": sign.transform.position = new Vector3(0f, 0f, 10f); break;
            case "screen widened": _host.ScreenWidth = 1440; break;
            case "field of view widened": camera.fieldOfView = 100f; break;
        }
        _host.RunFrame();

        Assert.Equal(1f, group.alpha);
    }
}
