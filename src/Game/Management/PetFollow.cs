using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Game.Management;

/// <summary>A collected girl walking behind the character: smoothed, slightly predictive, turning to face it.</summary>
public class PetFollow : MonoBehaviour
{
    public Transform player = null!;
    public float maxDis = 5f;
    public Animator? anim;
    private SmoothFollowerObj posFollow = null!;
    private SmoothFollowerObj lookFollow = null!;
    public Vector3 positionVector;
    public Vector3 lookVector;
    public Vector3 lastVelocityDir;
    public Vector3 lastPos;

    private bool _setUp;
    private bool _walking;
    private bool _triggered;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_setUp || player is null) return;
        _setUp = true;
        anim = GetComponent<Animator>();
        NewSmoothers();
        lastVelocityDir = player.forward;
        var body = GetComponent<GirlSetting>();
        float blend = body is null ? 0f : body.bodyBSValue / 100f;
        anim?.SetFloat("IdleBlend", blend);
        anim?.SetFloat("WalkBlend", blend);
    }

    // A reset overwrites all of a smoother's state, so the follower's own pair is reset rather than made again each
    // time the followers are shown (a copy of this component makes its own).
    private PetFollow? _smoothersOwner;

    private void NewSmoothers()
    {
        if (!ReferenceEquals(_smoothersOwner, this) || posFollow is null || lookFollow is null)
        {
            posFollow = new SmoothFollowerObj(0.5f, 0.5f);
            lookFollow = new SmoothFollowerObj(0.1f, 0f);
            _smoothersOwner = this;
        }
        posFollow.Update(transform.position, 0f, true);
        lookFollow.Update(player.position, 0f, true);
        positionVector = new Vector3(0f, 0.5f, 1.7f);
        lookVector = new Vector3(0f, 0f, 1.5f);
        lastPos = player.position;
    }

    /// <summary>Puts the follower 1 unit behind the character and starts its smoothing afresh.</summary>
    public void SetPos()
    {
        if (player is null) return;
        SetUp();
        transform.position = player.position - new Vector3(0f, 0f, 1f);
        NewSmoothers();
    }

    protected override void Update()
    {
        if (player is null) return;
        SetUp();
        bool walk = Vector3.Distance(transform.position, player.position) > maxDis;
        if (walk) MoveStep(host.Time.stepDeltaTime);
        // A trigger re-sent every frame would restart the state each frame; the walk or idle plays on until it changes.
        if (walk != _walking || !_triggered)
        {
            anim?.SetTrigger(walk ? "Walk" : "Idle");
            _walking = walk;
            _triggered = true;
        }
        transform.LookAt(player.position, Vector3.UnitY);
    }

    private void MoveStep(float dt)
    {
        if (dt <= 0f) return;
        var p = player.position;
        lastVelocityDir += 5f * (p - lastPos);
        lastPos = p;
        lastVelocityDir += player.forward * dt;
        lastVelocityDir = Vec3Normalize(lastVelocityDir);

        var h = transform.position - p;
        var v = Vec3Normalize(player.up);
        var hOrtho = Vec3Normalize(h - Vector3.Dot(h, v) * v);
        if (h.Length() > hOrtho.Length()) h = hOrtho;

        transform.position = posFollow.Update(p + h * MathF.Abs(positionVector.Z) + v * positionVector.Y, dt);

        var look = lookFollow.Update(p + lastVelocityDir * lookVector.Z - v * lookVector.Y, dt);
        var to = look - transform.position;
        // The shortest turn onto the look point, kept to its part about the vertical axis.
        if (to.X * to.X + to.Z * to.Z > 1e-8f)
            transform.rotation = Mathf.Euler(0f, MathF.Atan2(to.X, to.Z) * (180f / MathF.PI), 0f);
    }

    private static Vector3 Vec3Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }
}
