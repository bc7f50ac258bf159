using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// Procedural poses of an area girl from her animator parameters: a placed girl ("ren_SLG") holds the pose
/// her integer "Trigger" selects; a follower ("ren") swings arms and legs while her last trigger is "Walk".
/// </summary>
public sealed class GirlPose : MonoBehaviour
{
    private AnimParams? _anim;
    private Transform? _lArm, _rArm, _lLeg, _rLeg, _spine;
    private float _phase;

    // Arm and leg angles (degrees about x, then z) per placed pose: wave, hands on hips, cheer, shy, pose.
    private static readonly float[,] Poses =
    {
        { -10f, 15f, -160f, -20f, 0f, 0f },
        { -20f, 40f, -20f, -40f, 0f, 0f },
        { -170f, 20f, -170f, -20f, 0f, 0f },
        { -40f, -10f, -40f, 10f, 10f, -10f },
        { 0f, 10f, -90f, -80f, -15f, 0f },
    };

    protected override void Start()
    {
        _anim = GetComponent<AnimParams>();
        _lArm = Find("Bip001 L UpperArm");
        _rArm = Find("Bip001 R UpperArm");
        _lLeg = Find("Bip001 L Thigh");
        _rLeg = Find("Bip001 R Thigh");
        _spine = Find("Bip001 Spine");
    }

    private Transform? Find(string bone)
    {
        var all = gameObject.GetComponentsInChildren<Transform>(true);
        for (int i = 0; i < all.Length; i++) if (all[i].name == bone) return all[i];
        return null;
    }

    protected override void LateUpdate()
    {
        if (_anim is null || _lArm is null || _rArm is null || _lLeg is null || _rLeg is null) return;
        float t = Time.time;
        if (_anim.controllerName == "ren_SLG")
        {
            int p = Mathf.Clamp(_anim.GetInteger("Trigger"), 0, Poses.GetLength(0) - 1);
            float breathe = MathF.Sin(t * 2.4f) * 4f;
            _lArm.localRotation = Mathf.Euler(Poses[p, 0], 0f, Poses[p, 1] + breathe);
            _rArm.localRotation = Mathf.Euler(Poses[p, 2] + (p == 0 ? MathF.Sin(t * 6f) * 18f : 0f), 0f, Poses[p, 3] - breathe);
            _lLeg.localRotation = Mathf.Euler(Poses[p, 4], 0f, 0f);
            _rLeg.localRotation = Mathf.Euler(Poses[p, 5], 0f, 0f);
            if (_spine is not null) _spine.localRotation = Mathf.Euler(0f, MathF.Sin(t * 1.3f) * 6f, 0f);
            return;
        }
        bool walking = _anim.lastTrigger == "Walk";
        _phase += Time.deltaTime * (walking ? 9f : 2f);
        float swing = walking ? MathF.Sin(_phase) * 30f : 0f;
        float sway = walking ? 0f : MathF.Sin(_phase) * 3f;
        _lArm.localRotation = Mathf.Euler(swing, 0f, 8f + sway);
        _rArm.localRotation = Mathf.Euler(-swing, 0f, -8f - sway);
        _lLeg.localRotation = Mathf.Euler(-swing, 0f, 0f);
        _rLeg.localRotation = Mathf.Euler(swing, 0f, 0f);
    }
}
