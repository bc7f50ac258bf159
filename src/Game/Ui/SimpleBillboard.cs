using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Ui;

/// <summary>Keeps a world-space widget facing the same way as the camera, so it reads flat on the screen.</summary>
public class SimpleBillboard : MonoBehaviour
{
    public Transform? mCamera;

    // What the last turn was made from: while neither the camera nor the widget moved, it would come out the same.
    private Vector3 _camPos, _camFwd;
    private int _turnedAtVersion = -1;

    // A copy's transform is new: its version says nothing about the original's turn.
    protected override void OnCloned(Component original) => _turnedAtVersion = -1;

    protected override void Awake()
    {
        var cam = Camera.main;
        mCamera = cam?.transform;
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.renderMode == RenderMode.WorldSpace) canvas.worldCamera = cam;
    }

    protected override void LateUpdate()
    {
        if (mCamera is null || !mCamera) return;
        var camPos = mCamera.position;
        var camFwd = mCamera.forward;
        if (camPos == _camPos && camFwd == _camFwd && transform.Version == _turnedAtVersion) return;
        _camPos = camPos;
        _camFwd = camFwd;
        var pos = transform.position;
        // Plane through the camera with the camera's forward as normal; ray from the widget backwards along it.
        var dir = -camFwd;
        float denom = Vector3.Dot(camFwd, dir);
        float d = MathF.Abs(denom) < 1e-6f ? -1f : Vector3.Dot(camPos - pos, camFwd) / denom;
        if (d > 0f) transform.LookAt(pos + camFwd * d, Vector3.UnitY);
        else transform.LookAt(camPos, Vector3.UnitY);
        _turnedAtVersion = transform.Version;
    }
}
