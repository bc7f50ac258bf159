using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Replay;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Bot;

/// <summary>
/// Plays levels on a running game through the player's own input: taps on the panels' buttons and one finger
/// dragged across the screen to steer, following a <see cref="LevelPlan"/> read from the level file.
/// </summary>
public sealed class SteeringBot
{
    /// <summary>Longest run allowed before the level counts as stuck (game seconds).</summary>
    public const float RunLimitSeconds = 240f;
    /// <summary>Most the bot moves her sideways in one frame; a quick thumb.</summary>
    public const float MaxStepPerFrame = 0.35f;
    private const float DeadZone = 0.04f;

    private readonly GameHost _host;
    private readonly string _levelsFolder;
    private bool _fingerDown;
    private Vector2 _finger;
    private bool _wiggle;

    public SteeringBot(GameHost host, string? levelsFolder = null)
    {
        _host = host;
        _levelsFolder = levelsFolder ?? ContentPaths.Combine("levels");
        // The bot runs frames far faster than real time; delayed tasks and adverts must keep to the game's pace.
        if (host.WallClock is not ManualWallClock || host.Options.WallClock is not null)
        {
            _clock = new ManualWallClock(host.WallClock.UtcNow);
            host.WallClock = _clock;
        }
    }

    private readonly ManualWallClock? _clock;

    /// <summary>Frames run so far by the bot (waiting included).</summary>
    public long Frames { get; private set; }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool WaitFor(Func<bool> done, float seconds)
    {
        double end = _host.Time.timeAsDouble + seconds;
        while (!done())
        {
            if (_host.Time.timeAsDouble > end || _host.QuitRequested) return false;
            CloseAdvert();
            Frame();
        }
        return true;
    }

    /// <summary>Runs one frame at the game's frame time.</summary>
    public void Step() => Frame();

    private void Frame()
    {
        _host.RunFrame();
        _clock?.AdvanceSeconds(_host.Options.FixedFrameTime);
        Frames++;
        // Playing in the window: closing it ends the demo as it ends the game.
        if (_host.Backend is { CloseRequested: true } && !_host.QuitRequested) _host.RequestQuit();
    }

    /// <summary>Presses and releases a finger over the middle of <paramref name="target"/>, as a player taps it.</summary>
    public bool Tap(Component? target)
    {
        if (target is null || !target || !target.gameObject.activeInHierarchy) return false;
        if (_fingerDown)
        {
            Lift();
            Frame();
        }
        UIRuntime.For(_host).Refresh();
        var rt = target.gameObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        var at = rt.GetScreenRect().center;
        _host.Input.FingerDown(at);
        Frame();
        _host.Input.FingerUp(at);
        Frame();
        return true;
    }

    /// <summary>
    /// Plays the level now loaded from the play button to its end. Returns null when no level is waiting to be played.
    /// </summary>
    public LevelRun? PlayLoadedLevel()
    {
        var root = Root();
        if (!WaitFor(() => Ready(root), 20f)) return null;
        var logic = Logic()!;
        int level = GameData.Instance!.LevelIndex.Value;
        int n = logic.CurrentTemplate;
        LevelTemplate template;
        try { template = LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(_levelsFolder, n)); }
        catch (LevelFormatException e)
        {
            Debug.LogError("The bot cannot read the level it is to play: " + e.Message);
            return new LevelRun { Level = level, Template = n, Outcome = "broken" };
        }
        var style = LevelPlan.StyleFor(n);
        LevelPlan plan;
        try { plan = LevelPlan.For(template, style); }
        catch (InvalidOperationException e)
        {
            // Played anyway, down the middle, so the run shows where it fails.
            Debug.LogError("The bot finds no way through: " + e.Message);
            plan = LevelPlan.Straight(template, style);
        }
        var run = new LevelRun
        {
            Level = level,
            Template = n,
            Skipped = logic.SkippedTemplates.ToArray(),
            Name = template.Name,
            Style = style,
            FinishZ = template.FinishZ,
            InitBodySize = template.InitBodySize,
        };

        if (StartOverride is not null) StartOverride();
        else Tap(root!.mGamePanel!.mPlayBtn);
        double start = _host.Time.timeAsDouble;
        float nextSample = float.NegativeInfinity;
        var player = logic.mPlayer;
        while (logic.isPlaying && _host.Time.timeAsDouble - start < RunLimitSeconds && !_host.QuitRequested)
        {
            if (player is null || !player) break;
            var pos = player.transform.position;
            if (pos.Z >= nextSample)
            {
                run.SizeAlong.Add((pos.Z, RunnerServices.Current.BodySize));
                nextSample = MathF.Floor(pos.Z) + 1f;
            }
            CloseAdvert();
            Steer(player, plan);
            Frame();
        }
        Lift();
        Frame();
        run.Seconds = _host.Time.timeAsDouble - start;
        run.Looks = LevelFlowServices.Current.AvatarLooks();
        if (player is not null && player)
        {
            run.EndZ = player.transform.position.Z;
            run.EndX = player.transform.position.X;
            run.SizeAlong.Add((run.EndZ, RunnerServices.Current.BodySize));
        }
        // Only the finish line ends a run past it; anything earlier was a failure.
        if (logic.isPlaying) run.Outcome = "stuck";
        else run.Outcome = run.EndZ >= template.FinishZ - 1.5f ? "won" : "failed";
        return run;
    }

    private bool Ready(GameRoot? root)
    {
        var logic = Logic();
        if (logic is null || !logic) return false;
        if (!logic.isPlaying || logic.mPlayer == null || logic.mCurretnLevel == null || logic.mPlayer.isMove) return false;
        if (StartOverride is not null) return true;
        var play = root?.mGamePanel?.mPlayBtn;
        return root is not null && root && play is not null && play.gameObject.activeInHierarchy && play.interactable;
    }

    // Looked up, never created: reading the singletons' Instance would make a stray one before the scene has its own.
    /// <summary>The level flow of the loaded scene, or null.</summary>
    public static GameLogic? Logic() => EngineObject.FindObjectOfType<GameLogic>();

    /// <summary>The interface root, or null.</summary>
    public static GameRoot? Root() => EngineObject.FindObjectOfType<GameRoot>();

    /// <summary>What keeps the loaded level from being played, in words for the error line.</summary>
    public static string WhyNotReady()
    {
        var logic = Logic();
        if (logic is null || !logic) return "no level flow";
        if (logic.mCurretnLevel == null) return "no level object";
        if (logic.mPlayer == null) return "the girl has no Player component";
        if (!logic.isPlaying) return "the level is not in play";
        if (logic.mPlayer.isMove) return "she is already walking";
        var root = Root();
        var play = root?.mGamePanel?.mPlayBtn;
        if (play is null || !play.gameObject.activeInHierarchy) return "the play button is not on screen";
        return play.interactable ? "unknown" : "the play button is switched off";
    }

    /// <summary>
    /// Starts the run instead of tapping the play button, for a track set up without the interface panels.
    /// </summary>
    public Action? StartOverride { get; set; }

    // One frame of steering: move the finger so she heads for the plan's x a little ahead of her.
    private void Steer(Player player, LevelPlan plan)
    {
        // On a bridge the drag rolls her and on a slide it is not hers to steer: hands off.
        if (player.isOnBridge || player.isOnSlide)
        {
            Lift();
            return;
        }
        var pos = player.transform.position;
        float delta = plan.TargetX(pos.Z + LevelPlan.LookAhead) - pos.X;
        if (MathF.Abs(delta) < DeadZone)
        {
            Lift();
            return;
        }
        if (!_fingerDown)
        {
            _finger = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
            _host.Input.FingerDown(_finger);
            _fingerDown = true;
            return;
        }
        float step = Math.Clamp(delta, -MaxStepPerFrame, MaxStepPerFrame);
        float dpi = player.DPI > 0f ? player.DPI : Player.FallbackDpi;
        float px = step * 3f * dpi / player.xSpeed;
        // A finger held still keeps the last drag going; a tiny back-and-forth keeps every frame a fresh move.
        if (MathF.Abs(px) < 0.25f) px = (_wiggle = !_wiggle) ? 0.25f : -0.25f;
        float nx = _finger.X + px;
        if (nx < 8f || nx > Screen.width - 8f)
        {
            Lift();
            return;
        }
        _finger = new Vector2(nx, _finger.Y);
        _host.Input.FingerMove(_finger);
    }

    /// <summary>Lifts the steering finger if it is down.</summary>
    public void Lift()
    {
        if (!_fingerDown) return;
        _host.Input.FingerUp(_finger);
        _fingerDown = false;
    }

    /// <summary>Closes a full-screen advert once its close button works, as a player would.</summary>
    public void CloseAdvert()
    {
        if (SDKFacade.Instance?.m_MaxSDKSvc?.Network is DemoAdNetwork net && net.Current is not null && net.Close())
            _host.Services.Get<RunRecorder>()?.Acted(RecordedAction.CloseAdvert);
    }
}
