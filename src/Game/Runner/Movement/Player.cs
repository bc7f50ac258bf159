using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Tweening;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>
/// The girl on the track: walks forward by herself while <see cref="isMove"/> is set, is steered by one finger
/// (or the arrow / A-D keys), and reacts to the track's tagged volumes. How she moves is the state machine
/// <see cref="GirlMovement"/>; the mode flags below are views of it.
/// </summary>
public sealed class Player : MonoBehaviour, IAvatarGirl
{
    // Tuning.
    public const float m_Grivaty = 9.81f;
    public const float BridgeRollLimit = 30f;
    public const float BridgeDragGain = 5f;
    public const float SlideHalfWidth = 10.5f;
    public const float SlideCentreDepth = -5f;
    public const float SlideRollPerUnit = 1.5f;
    public const float SlideExitLift = 4.5f;
    public const float TrackBound = 11f;
    public const float DividerBound = 2f;
    public const float TreadmillSpeed = 8f;
    public const float AfterTreadmillSpeed = 18f;
    public const float TrampolineGain = 0.5f * 3f;
    public const float TurnSeconds = 0.2f;
    /// <summary>Used when the screen reports no density, so a drag still steers.</summary>
    public const float FallbackDpi = 160f;
    /// <summary>Keyboard steering: lateral target units per second (before the bridge gain).</summary>
    public const float KeySteerSpeed = 14f;
    /// <summary>Beyond this world x (either side) she has left the track: the rails stand at ±12.4.</summary>
    public const float OffTrackSide = 15f;
    /// <summary>Below this height she has left the track: the pits' fail volumes lie at -8 … -6.</summary>
    public const float OffTrackBelow = -12f;

    public float xSpeed = 10f;
    public float zSpeed = 10f;
    public Vector3 lastMovePos;
    public Vector3 currMovePos;
    public bool mActiveInput;
    public IGirlMotor? m_Cc;
    public float DPI;
    public IGirlAnimator? mAnim;
    public bool isMove;
    public float TargetX;
    public GameObject? pgShosGo;
    public GameObject?[] xiongShouGo = new GameObject?[2];
    public IGirlAnimator? meshAnim;
    public float m_TargetY;
    public bool isLinerMove { get => _moves.IsIn(PlayerMode.Linear); set => _moves.Place(PlayerMode.Linear, value); }
    public bool isOnSlide { get => _moves.IsIn(PlayerMode.Slide); set => _moves.Place(PlayerMode.Slide, value); }
    public bool isOnBridge { get => _moves.IsIn(PlayerMode.Bridge); set => _moves.Place(PlayerMode.Bridge, value); }
    public float LeftBound = -TrackBound;
    public float RightBound = TrackBound;
    public float xMove;
    public float isForward = 1f;
    public bool isJump { get => _moves.IsIn(PlayerMode.Jump); set => _moves.Place(PlayerMode.Jump, value); }
    public int treadmill;
    public float jumpTarget = 20f;
    public float grivatyMul = 6f;

    /// <summary>Supplies the motor when the girl is created: the host's registered <see cref="GirlMotorSource"/>.</summary>
    public static Func<Player, IGirlMotor?>? MotorFactory => Hosted.Get<GirlMotorSource>()?.Make;

    // A value, so that a copy of the girl carries her own modes.
    private GirlMovement _moves;

    /// <summary>The modes she is in; writing the flags above places her in a mode without its entry or exit.</summary>
    public GirlMovement Movement => _moves;

    /// <summary>The mode that steers her now.</summary>
    public PlayerMode Mode => _moves.Current;

    protected override void Awake()
    {
        DPI = Screen.dpi;
        LinkAvatarParts();
        m_Cc ??= MotorFactory?.Invoke(this) ?? (GetComponent<CharacterController>() is { } cc ? new CharacterMotor(cc) : null);
        // Linear mode, the bridge and the slide write her transform directly; the next query must see it.
        Physics.autoSyncTransforms = true;
        // A slide's end calls this by name; looked up now rather than at her first slide.
        gameObject.PrepareMessage(nameof(OnSlideExit));
        // Her turn at a chest gate, made with her rather than at her first gate.
        _turn = transform.KeptRotateBy(TurnSeconds);
        if (meshAnim is not null)
        {
            meshAnim.enabled = false;
            SetMeshAnim(-1);
        }
    }

    // The avatar's girl brings her animators and display objects; pick them up unless the template set them.
    private void LinkAvatarParts()
    {
        if (GetComponent<GirlAnimation>() is { } ga)
        {
            if (mAnim is null && ga.body is not null) mAnim = new AnimatorLink(ga.body);
            if (meshAnim is null && ga.mesh is not null) meshAnim = new AnimatorLink(ga.mesh);
        }
        if (GetComponent<GirlRig>() is { } rig)
        {
            pgShosGo ??= rig.pgShow;
            for (int i = 0; i < xiongShouGo.Length && i < rig.xiongShow.Length; i++) xiongShouGo[i] ??= rig.xiongShow[i];
        }
    }

    protected override void Update()
    {
        GetInputDirection();
        _moves.Step(this, host.Time.stepDeltaTime, mActiveInput || _keySteer);
        if (_keySteer && !mActiveInput) xMove = 0f;
        if (isMove && IsOffTrack(transform.position)) Fall();
    }

    /// <summary>True when <paramref name="position"/> lies beside or below the track, where nothing could catch her.</summary>
    public static bool IsOffTrack(Vector3 position) =>
        !(MathF.Abs(position.X) <= OffTrackSide) || !(position.Y >= OffTrackBelow);

    // Off the track, or into a fail volume: the level is lost (the level flow ignores a second report).
    private static void Fall() => GameLogic.Instance?.FailedLevel();

    // ---- input ----

    private bool _keySteer;

    public void GetInputDirection()
    {
        _keySteer = false;
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            var pos = new Vector3(touch.position.X, touch.position.Y, 0);
            switch (touch.phase)
            {
                case TouchPhase.Began: TouchBegan(pos); break;
                case TouchPhase.Moved: TouchMove(pos); break;
                // A touch the platform took back (the window lost focus mid-drag) ends the drag as a lift does.
                case TouchPhase.Ended or TouchPhase.Canceled: TouchEnded(); break;
            }
        }
        // No finger at all (an advert took the screen, or the lift was never seen): the drag is over.
        else if (mActiveInput && Input.touchCount == 0) TouchEnded();
        if (!mActiveInput) KeySteer();
    }

    // Desktop: held arrow or A/D keys (or a pad) steer like a drag of constant speed, acting only while held.
    private void KeySteer()
    {
        float dir = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1 : 0)
                    - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1 : 0);
        // A pad steers the same way; the stick's tilt sets the speed.
        if (dir == 0f) dir = GamepadMapping.Lateral();
        if (dir == 0f || (!isMove && !isOnSlide))
        {
            _keyWasHeld = false;
            return;
        }
        if (!_keyWasHeld) _moves.SeedTarget(this);
        _keyWasHeld = true;
        float k = _moves.DragGain(this);
        xMove = isForward * k * dir * KeySteerSpeed * Time.deltaTime;
        TargetX += xMove;
        _keySteer = true;
    }

    private bool _keyWasHeld;

    public void TouchBegan(Vector3 screenPos)
    {
        mActiveInput = true;
        lastMovePos = new Vector3(screenPos.X, screenPos.Y, 0);
        _moves.SeedTarget(this);
    }

    public void TouchMove(Vector3 screenPos)
    {
        if (!mActiveInput) return;
        currMovePos = new Vector3(screenPos.X, screenPos.Y, 0);
        float dpi = DPI > 0f ? DPI : FallbackDpi;
        float k = _moves.DragGain(this);
        float step = isForward * k * xSpeed * ((currMovePos.X - lastMovePos.X) / dpi / 3f);
        lastMovePos = currMovePos;
        // Samples far apart enough to overflow say nothing about where she should go.
        if (!float.IsFinite(step) || !float.IsFinite(TargetX + step)) return;
        xMove = step;
        TargetX += xMove;
    }

    public void TouchEnded()
    {
        mActiveInput = false;
        xMove = 0f;
    }

    // ---- track volumes ----

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (GirlMovement.ChangeFor(go.tag, entering: true) is { } change)
        {
            if (change.Enters) EnterModeVolume(other, change.Mode);
            else _moves.Leave(this, change.Mode);
        }
        else if (go.CompareTag(TagDefine.WallV))
        {
            if (transform.position.X < 0f) RightBound = -DividerBound;
            else LeftBound = DividerBound;
        }
        else if (go.CompareTag(TagDefine.Treadmill))
        {
            UpdateTreadmill(1);
            go.SendMessage("StartTreadmill");
        }
        else if (go.CompareTag(TagDefine.Failed))
        {
            if (isMove) Fall();
        }
    }

    // What a mode's volume does beyond starting the mode: where it puts her, how hard it launches her, whom it tells.
    private void EnterModeVolume(Collider volume, PlayerMode mode)
    {
        var go = volume.gameObject;
        string tag = go.tag;
        if (tag == TagDefine.BridgeStart)
        {
            var p = transform.position;
            float x = volume.transform.parent is { } bridge ? bridge.position.X : volume.transform.position.X;
            transform.position = new Vector3(x, p.Y, p.Z);
        }
        else if (tag == TagDefine.Jump) ChangeAnim(PlayerAnimationType.Fail);

        _moves.Enter(this, mode);

        if (tag == TagDefine.WallH) go.SendMessage("OnTriggerWall");
        else if (tag == TagDefine.SlideStart) volume.transform.parent?.gameObject.SendMessage("StartSlide");
        else if (tag == TagDefine.Jump) m_TargetY = jumpTarget;
        else if (tag == TagDefine.Trampoline)
        {
            m_TargetY = jumpTarget * TrampolineGain;
            go.SendMessage("StartTrampoline");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        if (GirlMovement.ChangeFor(go.tag, entering: false) is { } change) _moves.Leave(this, change.Mode);
        else if (go.CompareTag(TagDefine.WallV))
        {
            LeftBound = -TrackBound;
            RightBound = TrackBound;
        }
        else if (go.CompareTag(TagDefine.Treadmill))
        {
            UpdateTreadmill(-1);
            go.SendMessage("CloseTreadmill");
        }
        else if (go.CompareTag(TagDefine.Dumuqiao)) m_TargetY = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(TagDefine.Brick)) return;
        var body = collision.rigidbody ?? collision.gameObject.GetComponent<Rigidbody>();
        if (body is null) Debug.LogError($"Brick '{collision.gameObject.name}' has no rigid body to knock over");
        else body.constraints = RigidbodyConstraints.None;
    }

    // ---- animation and looks ----

    public void ChangeAnim(PlayerAnimationType type) => mAnim?.SetTrigger(AnimName(type));

    private static string AnimName(PlayerAnimationType type) => type switch
    {
        PlayerAnimationType.Walk => "Walk",
        PlayerAnimationType.Dance => "Dance",
        PlayerAnimationType.Bridge => "Bridge",
        PlayerAnimationType.Slide => "Slide",
        PlayerAnimationType.Fail => "Fail",
        PlayerAnimationType.WalkBack => "WalkBack",
        PlayerAnimationType.IdleBlend => "IdleBlend",
        PlayerAnimationType.WalkBlend => "WalkBlend",
        _ => "None",
    };

    public void UpdateBlend(float value) => mAnim?.SetFloat("WalkBlend", value);

    public void SetMeshAnim(int index)
    {
        if (meshAnim is null) return;
        if (index == 10)
        {
            meshAnim.enabled = false;
            return;
        }
        meshAnim.enabled = true;
        meshAnim.SetInteger("Deformation", index);
    }

    public void PgShowEnable(bool show) => pgShosGo?.SetActive(show);

    public void XiongShowEnable(bool show, int index)
    {
        if (index < 0 || index >= xiongShouGo.Length)
        {
            Debug.LogError($"XiongShowEnable: index {index} is outside the {xiongShouGo.Length} chest displays");
            return;
        }
        xiongShouGo[index]?.SetActive(show);
    }

    /// <summary>
    /// Turns her around (true) or back (false). A turn to the way she already faces does nothing: a turn back meant
    /// for an earlier girl (the level was retried in between) would otherwise send this one walking backwards.
    /// </summary>
    public void Turn(bool isTurn)
    {
        float facing = isTurn ? -1f : 1f;
        if (isForward == facing) return;
        isForward = facing;
        var by = new Vector3(0, isTurn ? 180f : -180f, 0);
        // The last finished turn plays again instead of a new tween per gate; a turn still playing (she turns back
        // before it ends) is left to finish, as before, and the new one gets its own.
        // A copy of her starts with the original's tween in this field: it turns the original, so the copy makes its own.
        if (_turn is not { } kept || !ReferenceEquals(kept.target, transform) || !kept.PlayAgain(by))
            _turn = transform.TweenRotateBy(by, TurnSeconds).SetAutoKill(false);
        ChangeAnim(isTurn ? PlayerAnimationType.WalkBack : PlayerAnimationType.Walk);
    }

    private RotateTween? _turn;

    /// <summary>The slide's follower reached its end: she is lifted off it and walks on.</summary>
    public void OnSlideExit() => _moves.Leave(this, PlayerMode.Slide);

    public void UpdateTreadmill(int add)
    {
        treadmill += add;
        if (treadmill != 0)
        {
            zSpeed = TreadmillSpeed;
            mAnim?.SetTrigger("Run");
        }
        else
        {
            zSpeed = AfterTreadmillSpeed;
            mAnim?.SetTrigger("Walk");
        }
    }
}
