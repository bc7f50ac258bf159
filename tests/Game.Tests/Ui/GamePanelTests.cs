/*
 * Checks the in-game panel against the stored game data, in a start scene that Start builds on the
 * test host. Taps and data changes go in, and the panel's pictures, texts and active objects are
 * read back.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class GamePanelTests : UiHostTest
{
    private GamePanel Start(bool vibration = true)
    {
        // Stored before the scene is built, so that the panel finds the value when it first sets
        // its picture.
        GameData.Instance!.IsVibration.Value = vibration;
        var root = StartSceneBuilder.Build(isDebug: true);
        Host.RunFrame();
        return root.mGamePanel!;
    }

    private static Sprite? Shown(GamePanel p) => p.mVibrationBtn!.GetComponent<Image>()!.sprite;

    [Fact]
    public void StoredVibrationOffShowsTheOffPicture()
    {
        var p = Start(vibration: false);
        // VibrationSprites holds the off picture at 0 and the on picture at 1.
        Assert.Same(p.VibrationSprites[0], Shown(p));
    }

    [Fact]
    public void TwoTapsOnTheToggleReturnToTheFirstValueAndPicture()
    {
        var p = Start(vibration: true);
        Tap(p.mVibrationBtn!);
        Assert.False(GameData.Instance!.IsVibration.Value);
        Assert.Same(p.VibrationSprites[0], Shown(p));
        Tap(p.mVibrationBtn!);
        Assert.True(GameData.Instance.IsVibration.Value);
        Assert.Same(p.VibrationSprites[1], Shown(p));
    }

    [Fact]
    public void LevelNumbersAndCoinsFollowTheStoredValues()
    {
        var p = Start();
        GameData.Instance!.LevelIndex.Value = 9;
        // The level texts are checked after this call, whereas the coin text below follows each
        // change by itself: 250 - 40 = 210.
        p.SetLevelTxt();
        Assert.Equal("9", p.levelTxt!.text);
        Assert.Equal("10", p.nextLevelTxt!.text);
        GameData.Instance.CoinCount.Value = 250;
        Assert.Equal("250", p.mCoinTxt!.text);
        GameData.Instance.CoinCount.Value -= 40;
        Assert.Equal("210", p.mCoinTxt.text);
        p.UpdatePrg(0.4f);
        Assert.Equal(0.4f, p.prgImg!.fillAmount);
    }

    [Fact]
    public void PlayButtonHidesItselfShowsProgressAndStartsTheLevel()
    {
        var p = Start();
        // Hidden first, so that seeing it active after the tap proves the tap showed it.
        p.SetPrgGoEnable(false);
        Tap(p.mPlayBtn!);
        Assert.False(p.mPlayBtn!.gameObject.activeSelf);
        Assert.True(p.prgGo!.activeSelf);
        // The level flow took the start (it has no girl in this test, so nothing walks).
        Assert.NotNull(EngineObject.FindObjectOfType<GameLogic>());
    }

    [Fact]
    public void DestroyedPanelLeavesTheToggleListenerOff()
    {
        var p = Start();
        var btn = p.mVibrationBtn!;
        int before = btn.onClick.listenerCount;
        // Destroys the panel component alone; the button lives on, so its listener count can still
        // be read and must drop by exactly one.
        EngineObject.DestroyImmediate(p);
        Assert.Equal(before - 1, btn.onClick.listenerCount);
    }
}
