using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The body mesh animator's clips, chosen by the integer "Deformation": 0 and 1 swell the hips, 2 and 3 the chest,
/// towards a big (80) or a medium (50) size, with an elastic wobble over 0.6 s; -1 is the rest state and leaves the
/// weights alone.
/// </summary>
public sealed class DeformationPoseDriver : IPoseDriver
{
    public const string Parameter = "Deformation";
    public const string State = "Deformation";
    public const float ClipSeconds = 0.6f;
    public const float JiggleWeight = 14f;

    private SkinnedMeshRenderer? _body;
    private int _clip = -1;
    private float _clipStart;
    private float _from;

    public static RuntimeAnimatorController CreateController()
    {
        var c = new RuntimeAnimatorController("MeshAnim", State);
        c.AddParameter(Parameter, AnimatorControllerParameterType.Int, -1f);
        return c;
    }

    public void Bind(Animator animator)
    {
        _body = animator.GetComponent<SkinnedMeshRenderer>();
        _clip = -1;
    }

    /// <summary>Blend shape and size a clip animates towards; shape -1 for the rest state.</summary>
    public static (int shape, float target) Clip(int value) => value switch
    {
        0 => (AvatarSys.HipsShape, 80f),
        1 => (AvatarSys.HipsShape, 50f),
        2 => (AvatarSys.ChestShape, 80f),
        3 => (AvatarSys.ChestShape, 50f),
        _ => (-1, 0f),
    };

    public void Evaluate(Animator animator, in AnimatorStateInfo state)
    {
        var body = _body;
        if (body is null) return;
        int value = animator.GetInteger(Parameter);
        var (shape, target) = Clip(value);
        if (value != _clip)
        {
            // Each clip swells from whatever the region shows when it starts.
            _clip = value;
            _clipStart = state.time;
            _from = shape >= 0 ? body.GetBlendShapeWeight(shape) : 0f;
        }
        if (shape < 0) return;
        float k = Mathf.Clamp01((state.time - _clipStart) / ClipSeconds);
        float e = k >= 1f ? 1f : 1f + MathF.Pow(2f, -9f * k) * MathF.Sin((k * 9f - 0.75f) * (2f * MathF.PI / 3f));
        // A jiggle on top, so the clip shows even when the region already holds its new size.
        float jiggle = JiggleWeight * MathF.Sin(3f * MathF.PI * k) * (1f - k);
        animator.WriteBlendShape(body, shape, Mathf.Clamp(_from + (target - _from) * e + jiggle, 0f, 100f));
    }
}
