using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>
/// The whole game headless, played by a stream of hostile input, with the watch that every frame completes, every
/// position stays finite and every level that is walked comes to an end with its panel.
/// </summary>
public sealed class HostileSession : GameScenario
{
    /// <summary>Game seconds a level may be walked before it counts as never ending.</summary>
    public const float WalkLimit = 90f;
    /// <summary>Game seconds from the end of a level to its panel (the finish pose, an advert and a closing margin).</summary>
    public const float PanelLimit = 20f;

    private double _walkSince = -1, _endedSince = -1;

    public HostileSession() : base("mr-hostile")
    {
        // The wall clock moves with the frames: advert timers on the machine's clock made the same stream end
        // differently on a busy machine.
        Configure(new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
        Host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        bool loaded = false;
        for (int f = 0; f < 1500 && !(loaded = Logic?.mCurretnLevel != null && Root != null && SLGManager.Existing != null); f++)
        {
            Clock!.AdvanceSeconds(Host.Options.FixedFrameTime);
            Host.RunFrame();
        }
        if (!loaded)
            throw new InvalidOperationException("the game never loaded its first level");
    }

    public GameLogic? Logic => EngineObject.FindObjectOfType<GameLogic>();
    public GameRoot? Root => EngineObject.FindObjectOfType<GameRoot>();
    public Player? Girl => Logic is { } l && l.mPlayer != null ? l.mPlayer : null;

    /// <summary>Levels that ended (completed or failed) while the session ran.</summary>
    public int LevelsEnded { get; private set; }

    /// <summary>What broke, or null while all is well.</summary>
    public string? Fault { get; private set; }

    private bool _wasPlaying;
    private Vector3 _lastOnTrack;

    /// <summary>Runs one frame of <paramref name="dt"/> (the fixed frame time when null) and checks the watch.</summary>
    public void Frame(float? dt = null)
    {
        if (Fault is not null) return;
        Clock?.AdvanceSeconds(dt ?? Host.Options.FixedFrameTime);
        try { Host.RunFrame(dt); }
        catch (Exception e) { Fault = $"frame {Host.Time.frameCount} threw: {e}"; return; }
        Check();
    }

    private void Check()
    {
        var logic = Logic;
        var girl = Girl;
        double now = Host.Time.timeAsDouble;
        if (girl is not null && !Finite(girl.transform.position))
            Fault = $"her position is {girl.transform.position} at frame {Host.Time.frameCount}";
        var cam = Camera.main;
        if (cam is not null && !Finite(cam.transform.position))
            Fault = $"the camera is at {cam.transform.position} at frame {Host.Time.frameCount}";
        var area = SLGManager.Existing;
        if (area is not null && area && area.playerCtrl is { } man && !Finite(man.transform.position))
            Fault = $"the area character is at {man.transform.position} at frame {Host.Time.frameCount}";
        if (Fault is not null) return;

        if (girl is not null && !Player.IsOffTrack(girl.transform.position)) _lastOnTrack = girl.transform.position;
        bool playing = logic is not null && logic.isPlaying;
        if (_wasPlaying && !playing) LevelsEnded++;
        _wasPlaying = playing;

        bool walking = playing && girl is not null && (girl.isMove || girl.isOnSlide);
        if (!walking) _walkSince = -1;
        else if (_walkSince < 0) _walkSince = now;
        else if (now - _walkSince > WalkLimit)
            Fault = $"level {GameData.Instance!.LevelIndex.Value} walked for {WalkLimit} s without ending; she is at {girl!.transform.position}, {Describe(girl)}";

        // Ended with the girl still there: the failed or the complete panel must come.
        var root = Root;
        bool panel = root is not null && ((root.mFailedPanel?.gameObject.activeSelf ?? false) || (root.mCompletePanel?.gameObject.activeSelf ?? false));
        bool ended = logic is not null && !playing && girl is not null && !panel && !(area is not null && area && area.IsInBusinessScene);
        if (!ended) _endedSince = -1;
        else if (_endedSince < 0) _endedSince = now;
        else if (now - _endedSince > PanelLimit && Fault is null)
            Fault = $"level {GameData.Instance!.LevelIndex.Value} ended {PanelLimit} s ago and no panel opened; she is at {girl!.transform.position}";
    }

    private string Describe(Player girl) =>
        $"mode {girl.Mode}, walking {girl.isMove}, area open {SLGManager.Existing?.IsInBusinessScene}, yaw {girl.transform.eulerAngles.Y}, facing {girl.isForward}, finish at {Logic?.mCurretnLevel?.finishPos}, last seen on the track at {_lastOnTrack}";

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Buttons a player could press now, in a fixed order.</summary>
    public List<Button> Buttons()
    {
        var list = new List<Button>();
        var root = Root;
        if (root is null) return list;
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.gameObject.activeInHierarchy && b.interactable) list.Add(b);
        return list;
    }

    /// <summary>Puts the finger down and up over the middle of <paramref name="button"/> before the next frame.</summary>
    public void Tap(Button button)
    {
        UIRuntime.For(Host).Refresh();
        var rt = button.GetComponent<RectTransform>();
        if (rt is null) return;
        var at = rt.GetScreenRect().center;
        Host.Input.FingerDown(at);
        Frame();
        Host.Input.FingerUp(at);
    }

    /// <summary>Closes a full-screen advert, as a player taps its close button.</summary>
    public void CloseAdvert()
    {
        if (SDKFacade.Instance?.m_MaxSDKSvc?.Network is DemoAdNetwork net && net.Current is not null) net.Close();
    }

    /// <summary>Leaves the management area by its exit, as walking into it does.</summary>
    public void TakeExit()
    {
        var area = SLGManager.Existing;
        if (area is null || !area.IsInBusinessScene) return;
        area.transform.parent!.GetComponentInChildren<NextLevel>()!.SceneNextLevelEvent();
    }
}
