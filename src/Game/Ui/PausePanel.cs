using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The desktop's pause screen, on the track and in the area: resume, restart the level (track only), the sound,
/// vibration and full-screen switches, and quit. While it is open game time stands still, the game's delayed actions
/// wait, and the game sees no input; only this panel does.
/// </summary>
public class PausePanel : WindowRoot
{
    public Button? mResumeBtn;
    public Button? mRestartBtn;
    public Button? mSoundBtn;
    public Button? mVibrationBtn;
    public Button? mFullScreenBtn;
    public Button? mQuitBtn;
    public Text? mSoundState;
    public Text? mVibrationState;
    public Text? mFullScreenState;
    public Image? mSoundPill;
    public Image? mVibrationPill;
    public Image? mFullScreenPill;

    private bool _open;
    private float _timeScaleBefore = 1f;
    private InputState? _blocked;
    private int _focus;

    public bool IsOpen => _open;

    private Button?[] _buttons = Array.Empty<Button?>();

    /// <summary>The buttons in screen order, the way the pad's up and down walk them.</summary>
    public IReadOnlyList<Button?> Buttons => _buttons;

    /// <summary>The button the pad's A would press now.</summary>
    public Button? Focused
    {
        get
        {
            var list = _buttons;
            return _focus >= 0 && _focus < list.Length ? list[_focus] : null;
        }
    }

    public override void Init()
    {
        base.Init();
        if (mResumeBtn is null) PausePanelView.Build(this);
        _buttons = new[] { mResumeBtn, mRestartBtn, mSoundBtn, mVibrationBtn, mFullScreenBtn, mQuitBtn };
        mResumeBtn?.onClick.AddListener(OnClickResumeBtn);
        mRestartBtn?.onClick.AddListener(OnClickRestartBtn);
        mSoundBtn?.onClick.AddListener(OnClickSoundBtn);
        mVibrationBtn?.onClick.AddListener(OnClickVibrationBtn);
        mFullScreenBtn?.onClick.AddListener(OnClickFullScreenBtn);
        mQuitBtn?.onClick.AddListener(OnClickQuitBtn);
    }

    protected override void OnDestroy()
    {
        mResumeBtn?.onClick.RemoveListener(OnClickResumeBtn);
        mRestartBtn?.onClick.RemoveListener(OnClickRestartBtn);
        mSoundBtn?.onClick.RemoveListener(OnClickSoundBtn);
        mVibrationBtn?.onClick.RemoveListener(OnClickVibrationBtn);
        mFullScreenBtn?.onClick.RemoveListener(OnClickFullScreenBtn);
        mQuitBtn?.onClick.RemoveListener(OnClickQuitBtn);
        if (_open) Release();
    }

    public override void ShowWnd()
    {
        base.ShowWnd();
        if (_open) return;
        _open = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        if (TimerSys.Instance is { } timers) timers.Paused = true;
        _blocked = GameHost.Current?.Input;
        _blocked?.PushGameplayBlock();
        _focus = 0;
        Refresh();
    }

    public override void HideWnd()
    {
        base.HideWnd();
        if (_open) Release();
    }

    private void Release()
    {
        _open = false;
        // A time scale someone else set while the panel was open is theirs to keep.
        if (Time.timeScale == 0f) Time.timeScale = _timeScaleBefore;
        if (TimerSys.Existing is { } timers) timers.Paused = false;
        _blocked?.PopGameplayBlock();
        _blocked = null;
    }

    /// <summary>Restarting makes sense only while the level on the track is still being played.</summary>
    public static bool CanRestart()
    {
        var logic = GameLogic.Existing;
        var area = SLGManager.Existing;
        return logic is not null && logic.isPlaying && logic.mCurretnLevel != null && !(area is not null && area && area.IsInBusinessScene);
    }

    protected override void Update()
    {
        if (!_open) return;
        Refresh();
        var input = GameHost.Current?.Input;
        if (input is null) return;
        if (input.GetUiPadButtonDown(GamepadButton.B))
        {
            // Spent here: the press must not also act on the screen under the panel.
            input.UsePadButtonDown(GamepadButton.B);
            OnClickResumeBtn();
            return;
        }
        int step = input.GetUiPadButtonDown(GamepadButton.DPadDown) || StickStep(input) > 0 ? 1
            : input.GetUiPadButtonDown(GamepadButton.DPadUp) || StickStep(input) < 0 ? -1 : 0;
        if (step != 0) MoveFocus(step);
        if (input.GetUiPadButtonDown(GamepadButton.A) && Focused is { } b && b.IsInteractable())
        {
            input.UsePadButtonDown(GamepadButton.A);
            b.onClick.Invoke();
        }
    }

    private bool _stickHeld;

    // The stick moves the focus one step per push, not once a frame.
    private int StickStep(InputState input)
    {
        float y = input.GetUiPadStick().Y;
        if (MathF.Abs(y) < 0.5f) { _stickHeld = false; return 0; }
        if (_stickHeld) return 0;
        _stickHeld = true;
        return y < 0 ? 1 : -1;
    }

    /// <summary>Moves the pad's focus by <paramref name="step"/> buttons, skipping those that cannot be pressed now.</summary>
    public void MoveFocus(int step)
    {
        var list = _buttons;
        for (int i = 1; i <= list.Length; i++)
        {
            int k = ((_focus + step * i) % list.Length + list.Length) % list.Length;
            if (list[k] is { } b && b.IsInteractable()) { _focus = k; return; }
        }
    }

    private void Refresh()
    {
        var data = GameData.Instance;
        if (mRestartBtn is not null) mRestartBtn.interactable = CanRestart();
        if (data is not null)
        {
            ShowState(mSoundState, mSoundPill, data.IsSounds.Value);
            ShowState(mVibrationState, mVibrationPill, data.IsVibration.Value);
        }
        ShowState(mFullScreenState, mFullScreenPill, Screen.fullScreen);
        if (Focused is not { } f || !f.IsInteractable()) MoveFocus(1);
    }

    private static void ShowState(Text? label, Image? pill, bool on)
    {
        string text = on ? "ON" : "OFF";
        if (label is not null && label.text != text) label.text = text;
        if (pill is not null) pill.color = on ? UiPalette.Mint : UiPalette.Lavender;
    }

    public void OnClickResumeBtn() => HideWnd();

    public void OnClickRestartBtn()
    {
        if (!CanRestart()) return;
        HideWnd();
        GameLogic.Existing?.LoadLevel();
    }

    public void OnClickSoundBtn()
    {
        var data = GameData.Instance;
        if (data is not null) data.IsSounds.Value = !data.IsSounds.Value;
        Refresh();
    }

    public void OnClickVibrationBtn()
    {
        var data = GameData.Instance;
        if (data is not null) data.IsVibration.Value = !data.IsVibration.Value;
        Refresh();
    }

    public void OnClickFullScreenBtn()
    {
        Screen.fullScreen = !Screen.fullScreen;
        Refresh();
    }

    public void OnClickQuitBtn()
    {
        HideWnd();
        Application.Quit();
    }
}
