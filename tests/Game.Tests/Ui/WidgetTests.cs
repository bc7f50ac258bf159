/*
 * Tests the small interface pieces: the tips panel, the hidden notice, the health display, the
 * billboard and the raycast filter. The tips and notice tests build the start scene in debug form
 * and step frames or tap buttons to move time and input along. The rest create just the object
 * they need, with MakeCamera supplying a main camera where direction matters.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class WidgetTests : UiHostTest
{
    [Fact]
    public void ThreeTipsInOneFrameShowOnlyTheFirst()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var tips = root.mDynamicWnd!;
        tips.AddTips("one");
        tips.AddTips("two");
        tips.AddTips("three");
        Host.RunFrame();
        Assert.Equal("one", tips.txtTips!.text);
        // The queue is empty although two tips were never shown: those added in the same frame as
        // the first are dropped, not kept waiting.
        Assert.Empty(tips.tipsQue);
        Host.RunUntil(() => !tips.isTipsShow, 600);
        // Three frames after the first tip ends, a leftover one would have replaced the text and
        // switched the animation object back on.
        Host.Step(3);
        Assert.Equal("one", tips.txtTips.text);
        Assert.False(tips.tipsAni!.gameObject.activeSelf);
    }

    [Fact]
    public void TipAddedWhileOneShowsFollowsRightAfter()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var tips = root.mDynamicWnd!;
        tips.AddTips("first");
        Host.Step(10);
        tips.AddTips("second");
        Host.Step(10);
        Assert.Equal("first", tips.txtTips!.text);
        // The first tip is added before any frame runs, so host time stands in for its age. With a
        // clip of 1.5 s, the second text would have to appear between 1.5 s and 1.6 s.
        float length = tips.tipsAni!.GetClip(DynamicPanel.TipsClipName)!.length;
        Host.RunUntil(() => tips.txtTips.text == "second", 600);
        // Shown within a frame or two of the first one's end.
        Assert.InRange(Host.Time.time, length, length + 0.1f);
        Assert.True(tips.tipsAni.gameObject.activeSelf);
    }

    [Fact]
    public void EachTipStartsFromTheSamePlace()
    {
        var tips = StartSceneBuilder.Build(isDebug: true).mDynamicWnd!;
        var rt = tips.tipsAni!.GetComponent<RectTransform>()!;
        var starts = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            tips.AddTips("tip " + i);
            Host.RunFrame();
            // The position is read one frame into each tip, so an offset left behind by the
            // previous animation would show up as a difference.
            starts.Add(rt.anchoredPosition);
            Host.RunUntil(() => !tips.isTipsShow, 600);
        }
        Assert.Equal(starts[0], starts[1]);
        Assert.Equal(starts[0], starts[2]);
    }

    [Fact]
    public void NoticeOpensOnFifteenthTapWithinThreeSeconds()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var notice = EngineObject.FindObjectOfType<NoticePanel>()!;
        Host.RunFrame();
        // Each Tap runs two frames, so fifteen taps take thirty frames, which must fit inside the
        // three-second limit.
        for (int i = 0; i < 14; i++) Tap(notice.m_CallBtn!);
        Assert.False(notice.noticeObj!.activeSelf);
        Tap(notice.m_CallBtn!);
        Assert.True(notice.noticeObj.activeSelf);
        Assert.Equal(Application.productName, notice.m_NameTxt!.text);
        Assert.Equal(Application.version, notice.m_VersionTxt!.text);
        Tap(notice.m_OkBtn!);
        Assert.False(notice.noticeObj.activeSelf);
        Assert.NotNull(root);
    }

    [Fact]
    public void NoticeCountRestartsAfterThreeSecondPause()
    {
        StartSceneBuilder.Build(isDebug: true);
        var notice = EngineObject.FindObjectOfType<NoticePanel>()!;
        Host.RunFrame();
        for (int i = 0; i < 10; i++) Tap(notice.m_CallBtn!);
        // The pause is just over three seconds and clears the ten taps. Fourteen more then leave
        // the notice closed, although 24 taps were made in all, and the fifteenth opens it.
        Host.StepSeconds(3.1);
        Assert.Equal(0, notice.clickCallBtnCnt);
        for (int i = 0; i < 14; i++) Tap(notice.m_CallBtn!);
        Assert.False(notice.noticeObj!.activeSelf);
        Tap(notice.m_CallBtn!);
        Assert.True(notice.noticeObj.activeSelf);
    }

    /// <summary>
    /// The bar is filled by levels left out of ten, so 3 gives 0.3. It is compared to four decimals
    /// to allow for float rounding.
    /// </summary>
    [Theory]
    [InlineData(10, "10", 1f)]
    [InlineData(3, "3", 0.3f)]
    [InlineData(0, "0", 0f)]
    public void HpCanvasShowsLevelsLeftAndBar(int left, string shown, float fill)
    {
        var go = EngineObject.Instantiate(Host.Resources.Load<GameObject>(HpCanvas.ResourcePath)!);
        var hp = go.GetComponent<HpCanvas>()!;
        hp.UpdateHp(left);
        Assert.Equal(shown, hp.hpTxt!.text);
        Assert.Equal(fill, hp.hpImg!.fillAmount, 4);
    }

    private Camera MakeCamera(Vector3 pos, Vector3 lookAt)
    {
        // The tag makes this the main camera, which is how a billboard can find it without being
        // given a reference.
        var go = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        go.transform.position = pos;
        // The position must be set first, because the direction to lookAt depends on it.
        go.transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void BillboardInFrontFacesTheCameraDirection()
    {
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(0, 0, 0));
        var w = new GameObject("Widget");
        // The widget stands off the camera's axis, so copying the camera's forward, about (0,
        // -0.447, 0.894), gives a clearly different result from turning to face its position.
        w.transform.position = new Vector3(3, 1, 2);
        w.AddComponent<SimpleBillboard>();
        Host.RunFrame();
        Assert.True(Vector3.Distance(cam.transform.forward, w.transform.forward) < 1e-3f,
            $"{w.transform.forward} vs {cam.transform.forward}");
    }

    [Fact]
    public void BillboardBehindTheCameraLooksAtIt()
    {
        var cam = MakeCamera(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var w = new GameObject("Widget");
        w.transform.position = new Vector3(1, 0, -5);
        w.AddComponent<SimpleBillboard>();
        Host.RunFrame();
        // From (1, 0, -5) the direction to the camera is about (-0.196, 0, 0.981). The camera's
        // forward is (0, 0, 1), far outside the tolerance, so the rule used in front of the camera
        // would fail here.
        var toCam = Vector3.Normalize(cam.transform.position - w.transform.position);
        Assert.True(Vector3.Distance(toCam, w.transform.forward) < 1e-3f);
    }

    [Fact]
    public void BillboardSetsTheWorldCanvasCamera()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The test adds no billboard itself, so the camera link must come from what the HpCanvas
        // resource carries.
        var go = EngineObject.Instantiate(Host.Resources.Load<GameObject>(HpCanvas.ResourcePath)!);
        Host.RunFrame();
        Assert.Same(cam, go.GetComponent<Canvas>()!.worldCamera);
    }

    [Fact]
    public void RaycastFilterAcceptsEveryPointWhateverTheCamera()
    {
        var f = new GameObject("F").AddComponent<UIRaycastFilter>();
        Assert.True(f.IsRaycastLocationValid(new Vector2(-1000, 5), null));
        Assert.True(f.IsRaycastLocationValid(Vector2.Zero, MakeCamera(Vector3.Zero, Vector3.UnitZ)));
    }
}
