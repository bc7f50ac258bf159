using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Gives each girl her own two animators when she is made: the body animator on her root (states and size floats,
/// posed by <see cref="GirlPoseDriver"/>) and the mesh animator on "ren" (<see cref="DeformationPoseDriver"/>).
/// They are made here rather than in the template so that no copy shares parameters or a pose driver with another.
/// </summary>
public sealed class GirlAnimation : MonoBehaviour
{
    public Animator? body;
    public Animator? mesh;

    protected override void Awake()
    {
        body = gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        // An area girl comes with her own controller and poses ("ren", "ren_SLG"); replacing them would leave her
        // deaf to the triggers and poses the area sends.
        if (body.runtimeAnimatorController is not { } own || own.name == GirlPoseDriver.ControllerName)
        {
            body.runtimeAnimatorController = GirlPoseDriver.CreateController();
            body.poseDriver = new GirlPoseDriver();
            // A fade writes every bone's rotation and the root's position.
            body.ReserveBlendTables(GirlBones.Names.Length, 1, 0);
        }

        var ren = transform.Find(GirlPrefabBuilder.BodyName);
        if (ren is null)
        {
            Debug.LogError($"GirlAnimation: '{name}' has no \"ren\"; no mesh animator");
            return;
        }
        mesh = ren.gameObject.GetComponent<Animator>() ?? ren.gameObject.AddComponent<Animator>();
        mesh.runtimeAnimatorController = DeformationPoseDriver.CreateController();
        mesh.poseDriver = new DeformationPoseDriver();
        // The hips and the chest.
        mesh.ReserveBlendTables(0, 0, 2);
    }
}
