using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>Keeps a sign turned to the live camera, so its face reads from any side.</summary>
public sealed class Billboard : MonoBehaviour
{
    // What the last turn was made from: while neither the camera's heading nor the sign moved, it would come out the same.
    private System.Numerics.Vector3 _turnedTo;
    private int _turnedAtVersion = -1;

    // A copy's transform is new: its version says nothing about the original's turn.
    protected override void OnCloned(Component original) => _turnedAtVersion = -1;

    protected override void LateUpdate()
    {
        var cam = host.MainCamera();
        if (cam is null) return;
        var f = cam.transform.forward;
        var t = transform;
        if (f == _turnedTo && t.Version == _turnedAtVersion) return;
        t.LookAt(t.position + f, System.Numerics.Vector3.UnitY);
        _turnedTo = f;
        _turnedAtVersion = t.Version;
    }
}
