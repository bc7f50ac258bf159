using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// Chooses which of the three virtual cameras shows the game (track, slide, management area) and performs the switch
/// from a finished level into the management area.
/// </summary>
public class CMManager : MonoSingleton<CMManager>
{
    public VirtualCamera? mCMVirtualMainCamera;
    public VirtualCamera? mCMVirtualSlideCamera;
    public VirtualCamera? mCMVirtualSLGCamera;

    /// <summary>The management area, set by it when it is built.</summary>
    public IManagementArea? managementArea;

    // After a failure the main camera no longer follows her, and a view left where it was loses her down a pit or
    // behind a wall. It swings once to a view from above her instead, placing her under the failed panel's card.
    public const float FailHeight = 7.5f;
    public const float FailBack = 5.5f;
    public const float FailDamping = 0.35f;

    /// <summary>Degrees below the middle of the view at which the failed shot shows her (under the panel's card).</summary>
    public const float FailScreenDrop = 21f;

    private bool _noAreaReported;
    private Transform? _failTarget;
    private float _failGroundY;
    private Quaternion _mainRest = Quaternion.Identity;
    private Vector3 _mainOffset;
    private Vector3 _slideOffset;
    private readonly GateFraming _gateFraming = new();
    private Action? _fadeHook;
    private Player? _walker;
    private GameHost? _hookHost;

    /// <summary>Draws the track camera back near gate rows and fades the gates it cannot keep whole.</summary>
    public GateFraming GateFraming => _gateFraming;

    protected override void Awake()
    {
        base.Awake();
        if (mCMVirtualMainCamera is not null)
        {
            _mainRest = mCMVirtualMainCamera.transform.rotation;
            _mainOffset = mCMVirtualMainCamera.followOffset;
        }
        if (mCMVirtualSlideCamera is not null) _slideOffset = mCMVirtualSlideCamera.followOffset;
        if (mCMVirtualMainCamera is null || mCMVirtualSlideCamera is null || mCMVirtualSLGCamera is null)
            Debug.LogError("CMManager: the main, slide and management-area cameras must all be set in the scene");
    }

    // Gates fade by the view the camera brain has just settled (its hook runs before this one).
    protected override void OnEnable()
    {
        _hookHost = GameHost.Current;
        // The failed shot looks down on her from above: a gate beside the pit fades rather than showing a cut corner.
        _fadeHook ??= () =>
        {
            var running = mCMVirtualMainCamera?.Follow;
            if ((running ?? _failTarget) is not { } g || g.IsDestroyed) return;
            // The hook runs in the frame of the host it was added to.
            if ((_hookHost ?? GameHost.Current) is { } game) _gateFraming.Fade(game, g.position, running is not null);
        };
        _hookHost?.AddHook(HostPhase.AfterLateUpdate, _fadeHook);
    }

    protected override void OnDisable()
    {
        if (_fadeHook is not null) _hookHost?.RemoveHook(HostPhase.AfterLateUpdate, _fadeHook);
        _hookHost = null;
    }

    protected override void Update()
    {
        if (host.Input.GetKeyDown(KeyCode.J)) ToSLGScene();
    }

    protected override void LateUpdate()
    {
        var cam = mCMVirtualMainCamera;
        var game = host;
        var level = GameLogic.ExistingIn(game)?.mCurretnLevel;
        // A new level's gates are gathered in the frame that loads it, not in her first running frame.
        if (level is not null && level) _gateFraming.Prepare(level);
        // Also while the slide camera is live, so the track view comes back already framing what is ahead.
        // Only while she walks: a girl standing at the start or dancing at the finish leaves the view as it is.
        if (cam is not null && cam.Follow is { } runner && !runner.IsDestroyed && Walking(runner))
            _gateFraming.Frame(cam, mCMVirtualSlideCamera, runner, level, _mainOffset, _slideOffset, game.Time.stepDeltaTime);
        var girl = _failTarget;
        if (cam is null || girl is null || girl.IsDestroyed || cam.Follow is not null) return;
        var t = cam.transform;
        var g = girl.position + new Vector3(0f, 0.9f, 0f);
        // Above the ground she failed on, even while she drops: from there the pit's mouth frames her.
        var wantPos = new Vector3(g.X, _failGroundY + FailHeight, g.Z - FailBack);
        var look = g - wantPos;
        float flat = MathF.Sqrt(look.X * look.X + look.Z * look.Z);
        float pitch = MathF.Atan2(-look.Y, flat) - FailScreenDrop * Mathf.Deg2Rad;
        float yaw = MathF.Atan2(look.X, look.Z);
        var aim = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var wantRot = Mathf.LookRotation(aim, Vector3.UnitY);
        float k = 1f - MathF.Exp(-3f * game.Time.stepDeltaTime / FailDamping);
        t.position = Vector3.Lerp(t.position, wantPos, k);
        t.rotation = Quaternion.Slerp(t.rotation, wantRot, k);
    }

    private bool Walking(Transform girl)
    {
        if (!ReferenceEquals(girl, _walker?.transform)) _walker = girl.GetComponent<Player>();
        return _walker is not null && _walker.isMove;
    }

    /// <summary>For every new girl: the main camera follows her, the slide camera follows and watches her, the main view is live.</summary>
    public void InitCamera(GameObject girl)
    {
        var target = girl != null ? girl.transform : null;
        _failTarget = null;
        if (mCMVirtualMainCamera is not null)
        {
            mCMVirtualMainCamera.Follow = target;
            mCMVirtualMainCamera.transform.rotation = _mainRest;
            mCMVirtualMainCamera.followOffset = _mainOffset;
        }
        _gateFraming.Reset();
        if (mCMVirtualSlideCamera is not null)
        {
            mCMVirtualSlideCamera.followOffset = _slideOffset;
            mCMVirtualSlideCamera.Follow = target;
            mCMVirtualSlideCamera.LookAt = target;
            if (mCMVirtualSlideCamera.gameObject.activeSelf) mCMVirtualSlideCamera.gameObject.SetActive(false);
        }
        if (mCMVirtualMainCamera is not null && !mCMVirtualMainCamera.gameObject.activeSelf) mCMVirtualMainCamera.gameObject.SetActive(true);
        mCMVirtualSLGCamera?.gameObject.SetActive(false);
    }

    public void ChangeMainToSlideCam(bool isTo)
    {
        mCMVirtualMainCamera?.gameObject.SetActive(!isTo);
        mCMVirtualSlideCamera?.gameObject.SetActive(isTo);
    }

    public void ChangeMainToSLGCam(bool isTo)
    {
        mCMVirtualMainCamera?.gameObject.SetActive(!isTo);
        mCMVirtualSLGCamera?.gameObject.SetActive(isTo);
    }

    /// <summary>The main camera stops following her; the failed shot above then frames her.</summary>
    public void FailedCam()
    {
        if (mCMVirtualMainCamera is null) return;
        var girl = mCMVirtualMainCamera.Follow;
        mCMVirtualMainCamera.Follow = null;
        if (girl is null || girl.IsDestroyed) return;
        _failTarget = girl;
        _failGroundY = girl.position.Y;
    }

    /// <summary>Enters the management area: panels, cameras, the area itself, then the girl and the level go.</summary>
    public void ToSLGScene()
    {
        var area = managementArea;
        if (area is null && !_noAreaReported)
        {
            _noAreaReported = true;
            Debug.LogError("CMManager: there is no management area in this scene; its steps are skipped");
        }
        area?.EnterBusinessScene();

        var root = FindObjectOfType<GameRoot>(true);
        var gamePanel = root?.mGamePanel;
        if (gamePanel is not null)
        {
            gamePanel.SetPlayeBtnEnable(false);
            gamePanel.SetPrgGoEnable(false);
        }
        var slgPanel = root?.mSLGPanel;
        slgPanel?.ShowWnd();
        ChangeMainToSLGCam(true);
        if (slgPanel is not null && slgPanel.shoushi is not null) slgPanel.shoushi.SetActive(true);
        area?.PrepareArrival();
        FindObjectOfType<PetManager>(true)?.OpenPet(true);

        var logic = FindObjectOfType<GameLogic>(true);
        if (logic is not null)
        {
            if (logic.mPlayer != null) Destroy(logic.mPlayer.gameObject);
            logic.mPlayer = null;
            if (logic.mCurretnLevel != null) Destroy(logic.mCurretnLevel.gameObject);
            logic.mCurretnLevel = null;
        }
        int level = GameData.Instance?.LevelIndex.Value ?? 1;
        SDKFacade.Instance?.StatisticsEvent("Scene_Start", "Value", SDKFacade.LevelIDConvertToNum(level));
    }
}
