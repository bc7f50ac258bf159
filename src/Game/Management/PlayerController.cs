/*
 * Turns and walks the management area's character each frame, eases its animation blend and aims a
 * sign at a target. Callers only store state: SLGManager.SetMoveDir writes dir, isMove and
 * targetBlend, and the next Update acts on them. Sign visibility and target are set separately,
 * through SetPointToEnable.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>The character walked in the management area: turns to the joystick and walks at one speed.</summary>
public class PlayerController : MonoBehaviour
{
    public Animator ani = null!;
    public CharacterController? ctrl;
    public GameObject signGo = null!;
    public GameObject quanGo = null!;
    public float MoveSpeed = 8f;
    public Transform PointToPos1 = null!;
    public Transform PointToPos2 = null!;
    public float targetBlend;
    public float currentBlend;
    public Transform? CurrentPointTo;
    public bool isMove;
    public Vector2 dir;

    /// <summary>
    /// Set once SetPointToEnable has run, so a later Start does not hide a sign that was already
    /// shown.
    /// </summary>
    private bool _signTouched;

    public Vector2 Dir
    {
        get => dir;
        set
        {
            // Keeps isMove in step with the direction; code writing dir directly must set isMove
            // itself.
            isMove = !AreaRules.IsZero(value);
            dir = value;
        }
    }

    protected override void Start()
    {
        if (!_signTouched && signGo is not null) signGo.SetActive(false);
    }

    protected override void Update()
    {
        float dt = host.Time.stepDeltaTime;
        if (currentBlend != targetBlend)
        {
            currentBlend = AreaRules.StepBlend(currentBlend, targetBlend, dt);
            ani?.SetFloat("Blend", currentBlend);
        }
        // A direction that is not a number has no facing; she waits for the next real one.
        if (isMove && float.IsFinite(dir.X) && float.IsFinite(dir.Y))
        {
            transform.rotation = Mathf.Euler(0f, AreaRules.FacingYaw(dir), 0f);
            // Read after the rotation is set, so the step follows the new facing: 0.02 s at speed
            // 8 moves 0.16 units.
            var step = transform.forward * (dt * MoveSpeed);
            if (ctrl is not null) ctrl.Move(step);
            else transform.position += step;
        }
        if (signGo is not null && signGo.activeSelf && CurrentPointTo is not null)
            signGo.transform.LookAt(CurrentPointTo.position);
    }

    public void SetPointToEnable(bool bEnable)
    {
        _signTouched = true;
        signGo?.SetActive(bEnable);
        // Chosen again even when hiding, so a call here overrides an earlier ChangeSign.
        CurrentPointTo = GameData.Instance!.LevelIndex.Value == 2 ? PointToPos1 : PointToPos2;
    }

    public void ChangeSign() => CurrentPointTo = PointToPos2;

    public void SetQuanEnable(bool bEnable) => quanGo?.SetActive(bEnable);

    public void SetBlend(float blend) => targetBlend = blend;
}
