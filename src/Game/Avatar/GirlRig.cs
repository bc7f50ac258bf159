using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// What the girl's template is made of, for the components that drive her: her bones, her body mesh and the display
/// objects shown while a region changes shape.
/// </summary>
public sealed class GirlRig : MonoBehaviour
{
    public Transform[] bones = Array.Empty<Transform>();
    public SkinnedMeshRenderer? body;
    public GameObject? pgShow;
    public GameObject[] xiongShow = Array.Empty<GameObject>();

    public Transform? Bone(int index) => (uint)index < (uint)bones.Length ? bones[index] : null;
}
