using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Management;

/// <summary>
/// Draws a path as textured strips, one per pair of points, redrawn every frame while enabled. The strip's
/// texture repeats along its length at a fixed density, so a longer path shows more arrows, not wider ones.
/// </summary>
public class NavPathArrow : MonoBehaviour
{
    public MeshRenderer meshRenderer = null!;
    public List<Transform> points = new();
    public List<MeshRenderer> lines = new();
    public float xscale = 1f;
    public float yscale = 1f;

    private bool _setUp;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_setUp || meshRenderer is null) return;
        _setUp = true;
        var s = meshRenderer.transform.localScale;
        xscale = s.X;
        yscale = s.Y;
    }

    protected override void Update() => DrawPath();

    public void DrawPath()
    {
        SetUp();
        if (points.Count < 2) return;
        for (int i = 0; i < points.Count - 1; i++)
            DrawSegment(i, points[i].position, points[i + 1].position);
    }

    private void DrawSegment(int i, Vector3 s, Vector3 e)
    {
        MeshRenderer line;
        if (i < lines.Count) line = lines[i];
        else
        {
            var copy = Instantiate(meshRenderer.gameObject, meshRenderer.transform.parent);
            copy.name = meshRenderer.gameObject.name + "_" + i;
            line = copy.GetComponent<MeshRenderer>()!;
            lines.Add(line);
        }
        float len = Vector3.Distance(s, e);
        var t = line.transform;
        t.localScale = new Vector3(xscale, len, 1f);
        t.position = (s + e) * 0.5f;
        if (len > 1e-4f) t.LookAt(e);
        t.Rotate(new Vector3(90f, 0f, 0f));
        var mat = line.material;
        if (mat is not null) mat.mainTextureScale = new Vector2(1f, len * yscale);
        if (!line.gameObject.activeSelf) line.gameObject.SetActive(true);
    }

    public void HidePath()
    {
        for (int i = 0; i < lines.Count; i++) lines[i].gameObject.SetActive(false);
    }
}
