using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Tests.Desktop;

/// <summary>Stands in for the window: it only remembers whether it was asked to cover the screen.</summary>
public sealed class FakeWindow : IWindowBackend
{
    public bool FullScreen { get; set; }
    public bool CloseRequested => false;
    public void PollInput(GameHost host) { }
    public void Draw(GameHost host) { }
    public void Dispose() { }
}

/// <summary>The whole game headless with its first level loaded, driven as a desktop player drives it.</summary>
public sealed class DesktopSession : GameScenario
{
    public DesktopSession() : base("mr-desktop")
    {
        Configure().Backend = Window;
        if (!ReachFirstLevel() || !Host.RunUntil(() => !Loading, 1500))
            throw new InvalidOperationException("the game never loaded its first level");
        Host.Step(2);
    }

    public FakeWindow Window { get; } = new();
    public InputState Input => Host.Input;
    public GameLogic? Logic => EngineObject.FindObjectOfType<GameLogic>();
    public GameRoot Root => EngineObject.FindObjectOfType<GameRoot>()!;
    public Player? Girl => Logic is { } l && l.mPlayer != null ? l.mPlayer : null;
    public PausePanel Pause => EngineObject.FindObjectOfType<PausePanel>(true)!;
    public PadFocus Focus => EngineObject.FindObjectOfType<PadFocus>()!;
    public bool Loading => Root.mLoadingPanel is { } lp && lp.gameObject.activeInHierarchy;
    public DemoAdNetwork? Ads => SDKFacade.Instance?.m_MaxSDKSvc?.Network as DemoAdNetwork;

    public void Frame(int n = 1) => Host.Step(n);

    /// <summary>A tap of a key before the next frame, then that frame.</summary>
    public void Key(KeyCode k)
    {
        Input.KeyPress(k);
        Frame();
    }

    /// <summary>A tap of a pad button before the next frame, then that frame.</summary>
    public void Pad(GamepadButton b)
    {
        Input.SetPadConnected(true);
        Input.PadButtonPress(b);
        Frame();
    }

    /// <summary>Presses and releases the finger over the middle of <paramref name="button"/>, as a player's click.</summary>
    public void Tap(Button button)
    {
        UIRuntime.For(Host).Refresh();
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        Input.FingerDown(at);
        Frame();
        Input.FingerUp(at);
        Frame();
    }

    /// <summary>Presses play and lets her walk <paramref name="frames"/> frames.</summary>
    public Player Walk(int frames = 30)
    {
        Tap(Root.mGamePanel!.mPlayBtn!);
        Frame(frames);
        return Girl!;
    }

    /// <summary>Opens the management area with its shortcut.</summary>
    public SLGManager OpenArea()
    {
        Key(KeyCode.J);
        Frame(2);
        return SLGManager.Existing!;
    }

    public override void Dispose()
    {
        Host.Backend = null;
        base.Dispose();
    }
}
