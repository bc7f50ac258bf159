using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The desktop's always-on keys: Esc (or the pad's Start) opens and closes the pause screen on the track and in the
/// area, M switches the sound. It also keeps the game's loudness in line with the stored sound switch. An advert
/// on screen takes these keys for itself.
/// </summary>
public class PauseControl : MonoBehaviour
{
    public PausePanel? mPausePanel;
    public LoadingPanel? mLoadingPanel;

    protected override void Start()
    {
        if (mPausePanel is null || !mPausePanel) { Debug.LogError("PauseControl: no pause panel is set."); return; }
        mPausePanel.Init();
    }

    /// <summary>The pause screen can open: a level or the area is on screen and nothing is loading.</summary>
    public bool CanPause()
    {
        if (mLoadingPanel is not null && mLoadingPanel && mLoadingPanel.gameObject.activeInHierarchy) return false;
        var logic = GameLogic.Existing;
        var area = SLGManager.Existing;
        return (logic is not null && logic.mCurretnLevel != null) || (area is not null && area && area.IsInBusinessScene);
    }

    /// <summary>
    /// A window that loses focus mid-run pauses, so the player comes back to the pause screen rather than to a girl
    /// who ran on unsteered. Without a window there is no other program to switch to.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || mPausePanel is null || !mPausePanel || mPausePanel.IsOpen) return;
        var host = GameHost.Current;
        if (host?.Backend is null || host.Input.Blocked || !CanPause()) return;
        var girl = GameLogic.Existing?.mPlayer;
        var area = SLGManager.Existing;
        bool running = girl is not null && girl && (girl.isMove || girl.isOnSlide);
        if (running || (area is not null && area && area.IsInBusinessScene)) mPausePanel.ShowWnd();
    }

    protected override void Update()
    {
        var game = host;
        var data = GameData.InstanceIn(game);
        var input = game.Input;
        if (input is not null && data is not null && input.GetUiKeyDown(KeyCode.M)) data.IsSounds.Value = !data.IsSounds.Value;
        if (data is not null) AudioListener.volume = data.IsSounds.Value ? 1f : 0f;

        if (input is null || mPausePanel is null || !mPausePanel) return;
        if (!input.GetUiKeyDown(KeyCode.Escape) && !input.GetUiPadButtonDown(GamepadButton.Start)) return;
        if (mPausePanel.IsOpen) mPausePanel.HideWnd();
        else if (CanPause()) mPausePanel.ShowWnd();
    }
}
