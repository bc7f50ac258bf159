using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Keeps a sign turned to the live camera, so its face reads from any side.</summary>
public sealed class Billboard : MonoBehaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var f = cam.transform.forward;
        transform.LookAt(transform.position + f, System.Numerics.Vector3.UnitY);
    }
}
