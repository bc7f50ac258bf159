using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The girl's body animation: procedural poses per animator state, written as bone rotations. Idle and walk read
/// the size floats ("IdleBlend", "WalkBlend", 0 slim to 1 heavy) so a big girl stands wider and waddles.
/// </summary>
public sealed class GirlPoseDriver : IPoseDriver
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string WalkBack = "WalkBack";
    public const string Bridge = "Bridge";
    public const string Slide = "Slide";
    public const string Fail = "Fail";
    public const string Dance = "Dance";
    public const string WalkBlend = "WalkBlend";
    public const string IdleBlend = "IdleBlend";
    public const string ControllerName = "GirlController";

    // Steps per second of the cycles.
    private const float WalkRate = 1.5f;
    private const float RunRate = 2.3f;
    private const float BackRate = 1.3f;
    private const float BridgeRate = 0.9f;
    private const float DanceRate = 1.1f;

    private readonly Vector3[] _euler = new Vector3[GirlBones.Names.Length];
    private Transform?[] _bones = new Transform?[GirlBones.Names.Length];
    private Vector3 _rootRest = new(0f, 1f, 0f);
    private Vector3 _rootOffset;
    // What each bone was last given outside a fade, to leave bones alone whose pose did not change.
    private readonly Vector3[] _lastEuler = new Vector3[GirlBones.Names.Length];
    private readonly Quaternion[] _lastRotation = new Quaternion[GirlBones.Names.Length];
    private readonly bool[] _lastValid = new bool[GirlBones.Names.Length];
    private Vector3 _lastRootPosition;
    private bool _lastRootValid;

    /// <summary>The controller the girl's body animator plays: one state per trigger, and the two size floats.</summary>
    public static RuntimeAnimatorController CreateController()
    {
        var c = new RuntimeAnimatorController(ControllerName, Idle);
        c.AddParameter(WalkBlend, AnimatorControllerParameterType.Float);
        c.AddParameter(IdleBlend, AnimatorControllerParameterType.Float);
        c.AddTransition(Walk, Walk, 0.2f);
        c.AddTransition(Run, Run, 0.2f);
        c.AddTransition(WalkBack, WalkBack, 0.2f);
        c.AddTransition(Bridge, Bridge, 0.25f);
        c.AddTransition(Slide, Slide, 0.2f);
        c.AddTransition(Fail, Fail, 0.12f);
        c.AddTransition(Dance, Dance, 0.3f);
        return c;
    }

    public void Bind(Animator animator)
    {
        if (_bones.Length != GirlBones.Names.Length) _bones = new Transform?[GirlBones.Names.Length];
        GirlBones.FindInto(animator.transform, _bones);
        Array.Clear(_lastValid);
        _lastRootValid = false;
        var root = _bones[GirlBones.IRoot];
        if (root is not null) _rootRest = root.localPosition;
    }

    public void Evaluate(Animator animator, in AnimatorStateInfo state)
    {
        Array.Clear(_euler);
        _rootOffset = Vector3.Zero;
        float t = state.time;
        switch (state.name)
        {
            case Walk: PoseWalk(t * WalkRate, Heavy(animator, WalkBlend), 1f); break;
            case Run: PoseRun(t * RunRate); break;
            case WalkBack: PoseWalkBack(t * BackRate); break;
            case Bridge: PoseBridge(t); break;
            case Slide: PoseSlide(t); break;
            case Fail: PoseFail(t); break;
            case Dance: PoseDance(t * DanceRate); break;
            default: PoseIdle(t, Heavy(animator, IdleBlend)); break;
        }
        bool direct = !animator.isBlendingPoses;
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null) continue;
            var e = _euler[i];
            // Same angles as last time and nobody else turned the bone: writing again would only dirty the rig.
            if (direct && _lastValid[i] && e == _lastEuler[i] && bone.localRotation == _lastRotation[i]) continue;
            animator.WriteLocalRotation(bone, Rotation(e));
            _lastValid[i] = direct;
            _lastEuler[i] = e;
            _lastRotation[i] = bone.localRotation;
        }
        var rootBone = _bones[GirlBones.IRoot];
        if (rootBone is not null)
        {
            var p = _rootRest + _rootOffset;
            if (!(direct && _lastRootValid && p == _lastRootPosition && rootBone.localPosition == p))
                animator.WriteLocalPosition(rootBone, p);
            _lastRootValid = direct;
            _lastRootPosition = p;
        }
    }

    /// <summary>Pose angles in degrees for a state at a moment; tests and the window read them without an animator.</summary>
    public ReadOnlySpan<Vector3> Angles => _euler;

    /// <summary>Degrees to a rotation, as <see cref="Mathf.Euler(Vector3)"/>; most bones turn about one axis, so the
    /// axes left at zero skip their sine and cosine.</summary>
    public static Quaternion Rotation(Vector3 e)
    {
        const float HalfDeg = MathF.PI / 360f;
        float sp = 0f, cp = 1f, sy = 0f, cy = 1f, sr = 0f, cr = 1f;
        if (e.X != 0f) (sp, cp) = MathF.SinCos(e.X * HalfDeg);
        if (e.Y != 0f) (sy, cy) = MathF.SinCos(e.Y * HalfDeg);
        if (e.Z != 0f) (sr, cr) = MathF.SinCos(e.Z * HalfDeg);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    private static float Heavy(Animator animator, string parameter) => Mathf.Clamp01(animator.GetFloat(parameter));

    private static float Sat(float v) => v > 0f ? v : 0f;

    private void Set(int bone, float x, float y, float z) => _euler[bone] += new Vector3(x, y, z);

    /// <summary>Arms rest a little away from the body; a heavy girl holds them further out.</summary>
    private void ArmsOut(float degrees)
    {
        Set(GirlBones.ILUpperArm, 0f, 0f, -degrees);
        Set(GirlBones.IRUpperArm, 0f, 0f, degrees);
    }

    private void PoseIdle(float t, float heavy)
    {
        float breathe = MathF.Sin(t * 2.1f);
        Set(GirlBones.ISpine1, 1.5f * breathe, 0f, 0f);
        Set(GirlBones.ISpine2, 1.5f * breathe, 0f, 0f);
        Set(GirlBones.IHead, -2f + 2f * MathF.Sin(t * 0.9f), 6f * MathF.Sin(t * 0.5f), 3f * MathF.Sin(t * 0.7f));
        // A slow shift of weight from foot to foot.
        float shift = MathF.Sin(t * 1.1f);
        Set(GirlBones.IPelvis, 0f, 0f, 2.5f * shift);
        Set(GirlBones.ISpine, 0f, 0f, -2f * shift);
        ArmsOut(4f + 14f * heavy + 1.5f * breathe);
        Set(GirlBones.ILForearm, -12f, 0f, 0f);
        Set(GirlBones.IRForearm, -12f, 0f, 0f);
        Set(GirlBones.ILThigh, 0f, 0f, -3f - 6f * heavy);
        Set(GirlBones.IRThigh, 0f, 0f, 3f + 6f * heavy);
        Set(GirlBones.ILFoot, 0f, 0f, 3f + 6f * heavy);
        Set(GirlBones.IRFoot, 0f, 0f, -3f - 6f * heavy);
        _rootOffset.Y = -0.004f * (1f + breathe);
    }

    private void PoseWalk(float cycles, float heavy, float direction)
    {
        float p = 2f * MathF.PI * cycles;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        float stride = (32f - 12f * heavy) * direction;
        Set(GirlBones.ILThigh, -stride * s, 0f, -2f - 7f * heavy);
        Set(GirlBones.IRThigh, stride * s, 0f, 2f + 7f * heavy);
        Set(GirlBones.ILCalf, 8f + 38f * Sat(c * direction), 0f, 0f);
        Set(GirlBones.IRCalf, 8f + 38f * Sat(-c * direction), 0f, 0f);
        Set(GirlBones.ILFoot, 8f * s * direction - 6f * Sat(c * direction), 0f, 2f + 7f * heavy);
        Set(GirlBones.IRFoot, -8f * s * direction - 6f * Sat(-c * direction), 0f, -2f - 7f * heavy);
        // Arms swing against the legs; a heavy girl swings less and holds them out.
        float swing = 26f - 10f * heavy;
        Set(GirlBones.ILUpperArm, swing * s * direction, 0f, 0f);
        Set(GirlBones.IRUpperArm, -swing * s * direction, 0f, 0f);
        ArmsOut(5f + 16f * heavy);
        Set(GirlBones.ILForearm, -18f - 10f * Sat(-s), 0f, 0f);
        Set(GirlBones.IRForearm, -18f - 10f * Sat(s), 0f, 0f);
        // Hips and shoulders twist against each other; the heavy walk adds a side-to-side waddle.
        Set(GirlBones.IPelvis, 0f, -7f * s * direction, 7f * heavy * s);
        Set(GirlBones.ISpine1, 2f + 3f * heavy, 5f * s * direction, -5f * heavy * s);
        Set(GirlBones.IHead, -2f, -2f * s, 2f * heavy * s);
        _rootOffset.Y = -0.035f * (1f - MathF.Abs(c)) * (1f - 0.4f * heavy);
        _rootOffset.X = 0.02f * heavy * s;
    }

    private void PoseRun(float cycles)
    {
        float p = 2f * MathF.PI * cycles;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        Set(GirlBones.ILThigh, -48f * s - 10f, 0f, -3f);
        Set(GirlBones.IRThigh, 48f * s - 10f, 0f, 3f);
        Set(GirlBones.ILCalf, 20f + 70f * Sat(c), 0f, 0f);
        Set(GirlBones.IRCalf, 20f + 70f * Sat(-c), 0f, 0f);
        Set(GirlBones.ILFoot, 10f * s, 0f, 0f);
        Set(GirlBones.IRFoot, -10f * s, 0f, 0f);
        Set(GirlBones.ILUpperArm, 45f * s, 0f, -10f);
        Set(GirlBones.IRUpperArm, -45f * s, 0f, 10f);
        Set(GirlBones.ILForearm, -75f, 0f, 0f);
        Set(GirlBones.IRForearm, -75f, 0f, 0f);
        Set(GirlBones.IPelvis, 0f, -10f * s, 0f);
        Set(GirlBones.ISpine, 8f, 0f, 0f);
        Set(GirlBones.ISpine1, 4f, 8f * s, 0f);
        Set(GirlBones.IHead, -8f, -4f * s, 0f);
        _rootOffset.Y = -0.05f + 0.06f * MathF.Abs(s);
    }

    private void PoseWalkBack(float cycles)
    {
        // Walking backwards: the same cycle played in reverse, leaning slightly into the travel, hands on the hips.
        PoseWalk(-cycles, 0f, 0.7f);
        _euler[GirlBones.ILUpperArm] = new Vector3(10f, 0f, -38f);
        _euler[GirlBones.IRUpperArm] = new Vector3(10f, 0f, 38f);
        _euler[GirlBones.ILForearm] = new Vector3(-95f, 0f, 0f);
        _euler[GirlBones.IRForearm] = new Vector3(-95f, 0f, 0f);
        Set(GirlBones.ISpine, -6f, 0f, 0f);
        Set(GirlBones.IHead, 4f, 0f, 6f * MathF.Sin(cycles * 2f * MathF.PI));
    }

    private void PoseBridge(float t)
    {
        // Small careful steps with arms spread, wobbling to keep the balance.
        PoseWalk(t * BridgeRate, 0f, 0.45f);
        float wobble = MathF.Sin(t * 2.7f) + 0.5f * MathF.Sin(t * 4.3f + 1f);
        _euler[GirlBones.ILUpperArm] = new Vector3(0f, 0f, -78f + 10f * wobble);
        _euler[GirlBones.IRUpperArm] = new Vector3(0f, 0f, 78f + 10f * wobble);
        _euler[GirlBones.ILForearm] = new Vector3(0f, 0f, -8f * wobble);
        _euler[GirlBones.IRForearm] = new Vector3(0f, 0f, -8f * wobble);
        _euler[GirlBones.ILHand] = new Vector3(0f, 0f, -10f);
        _euler[GirlBones.IRHand] = new Vector3(0f, 0f, 10f);
        Set(GirlBones.ISpine1, 0f, 0f, 5f * wobble);
        Set(GirlBones.IHead, 0f, 0f, -4f * wobble);
    }

    private void PoseSlide(float t)
    {
        // Sitting with the legs out in front, leaning back, both arms up and waving.
        float wave = MathF.Sin(t * 7f);
        _euler[GirlBones.ILThigh] = new Vector3(-84f, 0f, -6f);
        _euler[GirlBones.IRThigh] = new Vector3(-84f, 0f, 6f);
        _euler[GirlBones.ILCalf] = new Vector3(12f, 0f, 0f);
        _euler[GirlBones.IRCalf] = new Vector3(12f, 0f, 0f);
        _euler[GirlBones.ILFoot] = new Vector3(-20f, 0f, 0f);
        _euler[GirlBones.IRFoot] = new Vector3(-20f, 0f, 0f);
        _euler[GirlBones.ISpine] = new Vector3(-12f, 0f, 0f);
        _euler[GirlBones.ISpine1] = new Vector3(-6f, 0f, 0f);
        _euler[GirlBones.ILUpperArm] = new Vector3(-10f, 0f, -150f + 10f * wave);
        _euler[GirlBones.IRUpperArm] = new Vector3(-10f, 0f, 150f + 10f * wave);
        _euler[GirlBones.ILForearm] = new Vector3(0f, 0f, -15f * wave);
        _euler[GirlBones.IRForearm] = new Vector3(0f, 0f, 15f * wave);
        _euler[GirlBones.IHead] = new Vector3(-8f, 0f, 5f * wave);
        _rootOffset.Y = -0.8f;
        _rootOffset.Z = -0.05f;
    }

    private void PoseFail(float t)
    {
        // Arms flung up, knees bent, leaning back: a trip, and the same flail in the air after a jump pad.
        float flail = MathF.Sin(t * 11f);
        _euler[GirlBones.ILUpperArm] = new Vector3(-20f + 15f * flail, 0f, -130f);
        _euler[GirlBones.IRUpperArm] = new Vector3(-20f - 15f * flail, 0f, 130f);
        _euler[GirlBones.ILForearm] = new Vector3(-30f, 0f, 0f);
        _euler[GirlBones.IRForearm] = new Vector3(-30f, 0f, 0f);
        _euler[GirlBones.ILThigh] = new Vector3(-40f, 0f, -10f);
        _euler[GirlBones.IRThigh] = new Vector3(10f, 0f, 8f);
        _euler[GirlBones.ILCalf] = new Vector3(50f, 0f, 0f);
        _euler[GirlBones.IRCalf] = new Vector3(35f, 0f, 0f);
        _euler[GirlBones.ISpine] = new Vector3(-14f, 0f, 0f);
        _euler[GirlBones.ISpine2] = new Vector3(-6f, 0f, 0f);
        _euler[GirlBones.IHead] = new Vector3(-16f, 0f, 6f * flail);
        _rootOffset.Y = -0.08f;
    }

    private void PoseDance(float cycles)
    {
        float p = 2f * MathF.PI * cycles;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        float s2 = MathF.Sin(2f * p);
        Set(GirlBones.IPelvis, 0f, 12f * s, 10f * s);
        Set(GirlBones.ISpine, 0f, 0f, -8f * s);
        Set(GirlBones.ISpine1, 0f, -8f * s, -6f * s);
        Set(GirlBones.IHead, -4f, 10f * s, 8f * s);
        // One arm up at a time, switching each beat.
        float l = Sat(s), r = Sat(-s);
        _euler[GirlBones.ILUpperArm] = new Vector3(-15f, 0f, -30f - 120f * l);
        _euler[GirlBones.IRUpperArm] = new Vector3(-15f, 0f, 30f + 120f * r);
        _euler[GirlBones.ILForearm] = new Vector3(-40f * (1f - l), 0f, -20f * l);
        _euler[GirlBones.IRForearm] = new Vector3(-40f * (1f - r), 0f, 20f * r);
        Set(GirlBones.ILThigh, -12f * Sat(c), 0f, -5f);
        Set(GirlBones.IRThigh, -12f * Sat(-c), 0f, 5f);
        Set(GirlBones.ILCalf, 22f * Sat(c), 0f, 0f);
        Set(GirlBones.IRCalf, 22f * Sat(-c), 0f, 0f);
        _rootOffset.Y = -0.04f * MathF.Abs(s2);
        _rootOffset.X = 0.04f * s;
    }
}
