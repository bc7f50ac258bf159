using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The girl on the track: walks forward by herself while <see cref="isMove"/> is set, is steered by one finger
/// (or the arrow / A-D keys), and reacts to the track's tagged volumes. Her movement modes are flags that may
/// overlap; <see cref="Mode"/> resolves them in the order the frame step gives them.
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
    public bool isLinerMove;
    public bool isOnSlide;
    public bool isOnBridge;
    public float LeftBound = -TrackBound;
    public float RightBound = TrackBound;
    public float xMove;
    public float isForward = 1f;
    public bool isJump;
    public int treadmill;
    public float jumpTarget = 20f;
    public float grivatyMul = 6f;

    /// <summary>Supplies the motor when the girl is created: the host's registered <see cref="GirlMotorSource"/>.</summary>
    public static Func<Player, IGirlMotor?>? MotorFactory => Hosted.Get<GirlMotorSource>()?.Make;

    public PlayerMode Mode =>
        isOnSlide ? PlayerMode.Slide
        : isOnBridge ? PlayerMode.Bridge
        : isLinerMove ? PlayerMode.Linear
        : isJump ? PlayerMode.Jump
        : PlayerMode.Walking;

    protected override void Awake()
    {
        DPI = Screen.dpi;
        LinkAvatarParts();
        m_Cc ??= MotorFactory?.Invoke(this) ?? (GetComponent<CharacterController>() is { } cc ? new CharacterMotor(cc) : null);
        // Linear mode, the bridge and the slide write her transform directly; the next query must see it.
        Physics.autoSyncTransforms = true;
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
        float dt = Time.deltaTime;
        var forward = transform.forward;
        if (isMove)
        {
            if (isLinerMove)
                transform.Translate(forward * isForward * zSpeed * dt, worldSpace: true);
            else if (m_Cc is not null)
            {
                if (!m_Cc.isGrounded) m_TargetY += grivatyMul * -m_Grivaty * dt;
                m_Cc.Move((forward * isForward * zSpeed + new Vector3(0, m_TargetY, 0)) * dt);
            }
            if (mActiveInput || _keySteer) Steer();
        }
        if (isOnSlide) RideSlide();
        if (isJump && m_Cc is not null && m_Cc.isGrounded && m_TargetY < 0f)
        {
            isJump = false;
            ChangeAnim(PlayerAnimationType.Walk);
        }
        if (_keySteer && !mActiveInput) xMove = 0f;
        if (isMove && IsOffTrack(transform.position)) Fall();
    }

    /// <summary>True when <paramref name="position"/> lies beside or below the track, where nothing could catch her.</summary>
    public static bool IsOffTrack(Vector3 position) =>
        !(MathF.Abs(position.X) <= OffTrackSide) || !(position.Y >= OffTrackBelow);

    // Off the track, or into a fail volume: the level is lost (the level flow ignores a second report).
    private static void Fall() => GameLogic.Instance?.FailedLevel();

    private void Steer()
    {
        if (isOnBridge)
        {
            TargetX = Mathf.Clamp(TargetX, -BridgeRollLimit, BridgeRollLimit);
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, e.Y, -TargetX);
        }
        else if (isLinerMove || isJump)
        {
            TargetX = Mathf.Clamp(TargetX, LeftBound, RightBound);
            var p = transform.position;
            transform.position = new Vector3(TargetX, p.Y, p.Z);
        }
        else m_Cc?.Move(transform.right * xMove);
    }

    private void RideSlide()
    {
        TargetX = Mathf.Clamp(TargetX, -SlideHalfWidth, SlideHalfWidth);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(TargetX, MathF.Abs(TargetX) / 10f + SlideCentreDepth, lp.Z);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, TargetX * SlideRollPerUnit);
    }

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

    // Desktop: held arrow or A/D keys steer like a drag of constant speed, acting only while held.
    private void KeySteer()
    {
        int dir = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1 : 0)
                  - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1 : 0);
        if (dir == 0 || (!isMove && !isOnSlide))
        {
            _keyWasHeld = false;
            return;
        }
        if (!_keyWasHeld) SeedTarget();
        _keyWasHeld = true;
        float k = isOnBridge ? BridgeDragGain : 1f;
        xMove = isForward * k * dir * KeySteerSpeed * Time.deltaTime;
        TargetX += xMove;
        _keySteer = true;
    }

    private bool _keyWasHeld;

    public void TouchBegan(Vector3 screenPos)
    {
        mActiveInput = true;
        lastMovePos = new Vector3(screenPos.X, screenPos.Y, 0);
        SeedTarget();
    }

    private void SeedTarget()
    {
        if (isOnSlide) TargetX = transform.localPosition.X;
        else if (isOnBridge)
        {
            // The roll is written as -TargetX; read it back in -180 … 180.
            float z = transform.localEulerAngles.Z;
            if (z > 180f) z -= 360f;
            TargetX = -z;
        }
        else TargetX = transform.position.X;
    }

    public void TouchMove(Vector3 screenPos)
    {
        if (!mActiveInput) return;
        currMovePos = new Vector3(screenPos.X, screenPos.Y, 0);
        float dpi = DPI > 0f ? DPI : FallbackDpi;
        float k = isOnBridge ? BridgeDragGain : 1f;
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
        var services = RunnerServices.Current;
        if (go.CompareTag(TagDefine.WallV))
        {
            if (transform.position.X < 0f) RightBound = -DividerBound;
            else LeftBound = DividerBound;
        }
        else if (go.CompareTag(TagDefine.WallH))
        {
            isLinerMove = true;
            go.SendMessage("OnTriggerWall");
        }
        else if (go.CompareTag(TagDefine.BridgeStart))
        {
            var p = transform.position;
            float x = other.transform.parent is { } bridge ? bridge.position.X : other.transform.position.X;
            transform.position = new Vector3(x, p.Y, p.Z);
            ChangeAnim(PlayerAnimationType.Bridge);
            isOnBridge = true;
        }
        else if (go.CompareTag(TagDefine.BridgeEnd))
        {
            TargetX = transform.position.X;
            ChangeAnim(PlayerAnimationType.Walk);
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, e.Y, 0f);
            isOnBridge = false;
        }
        else if (go.CompareTag(TagDefine.SlideStart))
        {
            isMove = false;
            services.ChangeMainToSlideCam(true);
            ChangeAnim(PlayerAnimationType.Slide);
            other.transform.parent?.gameObject.SendMessage("StartSlide");
            isOnSlide = true;
        }
        else if (go.CompareTag(TagDefine.Treadmill))
        {
            UpdateTreadmill(1);
            go.SendMessage("StartTreadmill");
        }
        else if (go.CompareTag(TagDefine.Jump))
        {
            ChangeAnim(PlayerAnimationType.Fail);
            isJump = true;
            m_TargetY = jumpTarget;
        }
        else if (go.CompareTag(TagDefine.Trampoline))
        {
            isJump = true;
            m_TargetY = jumpTarget * TrampolineGain;
            go.SendMessage("StartTrampoline");
        }
        else if (go.CompareTag(TagDefine.Failed))
        {
            if (isMove) Fall();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(TagDefine.WallV))
        {
            LeftBound = -TrackBound;
            RightBound = TrackBound;
        }
        else if (go.CompareTag(TagDefine.WallH)) isLinerMove = false;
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
        transform.TweenRotateBy(new Vector3(0, isTurn ? 180f : -180f, 0), TurnSeconds);
        ChangeAnim(isTurn ? PlayerAnimationType.WalkBack : PlayerAnimationType.Walk);
    }

    public void OnSlideExit()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y + SlideExitLift, p.Z);
        ChangeAnim(PlayerAnimationType.Walk);
        RunnerServices.Current.ChangeMainToSlideCam(false);
        transform.rotation = Quaternion.Identity;
        isOnSlide = false;
        isMove = true;
    }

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
