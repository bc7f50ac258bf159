/*
 * Creates the content that the drawing benchmarks render. Build makes a camera, a light, a ground
 * plane, a grid of props and, on request, a confetti emitter; BuildUi makes a screen canvas of
 * panels and labels. Each also returns a plain list of what it placed, so a loop that bypasses the
 * scene can draw the same things. Positions, shapes and colours follow from the element's index
 * alone, so equal counts give equal scenes.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Bench;

/// <summary>The drawing benchmark's scene: a camera over a track lined with lit meshes, a light, and a few effects.</summary>
public static class RenderScene
{
    /// <summary>
    /// Users wrap their index by the length. BuildUi reaches it with even indices, so its panels
    /// take entries 0, 2, 4 and 6; Build uses all eight for its materials.
    /// </summary>
    public static readonly Color[] Palette =
    {
        Color.FromHex("#FF8FB1"), Color.FromHex("#FFD36E"), Color.FromHex("#7ED6C6"), Color.FromHex("#8FB8FF"),
        Color.FromHex("#C79BFF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFA46B"), Color.FromHex("#9BE37B"),
    };

    /// <summary>The meshes the scene uses, in the order <see cref="Build"/> cycles through them.</summary>
    public static Mesh[] Meshes() => new[]
    {
        MeshBuilder.CreateRoundedBox(new Vector3(1f, 1f, 1f), 0.18f),
        MeshBuilder.CreateSphere(0.55f),
        MeshBuilder.CreateCapsule(0.35f, 1.3f),
        MeshBuilder.CreateCylinder(0.45f, 1f),
        MeshBuilder.CreateCone(0.5f, 1.1f),
        MeshBuilder.CreateBox(new Vector3(0.9f, 0.5f, 0.9f)),
    };

    /// <summary>One interface element of the scene's canvas, as the bare loop draws it (top-left pixels at the reference size).</summary>
    public readonly record struct UiElement(float X, float Y, float W, float H, Color Color, string? Text, int FontSize);

    /// <summary>A screen canvas of <paramref name="count"/> elements (rounded panels and labels, half each), like a busy game panel.</summary>
    public static List<UiElement> BuildUi(int count)
    {
        var list = new List<UiElement>();
        var canvas = MakeoverRun.Game.Ui.UiKit.ScreenCanvas("BenchCanvas", null, 0);
        var topLeft = new Vector2(0f, 1f);
        for (int i = 0; i < count; i++)
        {
            // Five elements to a row: element 7 falls in row 1, column 2, so its corner is at x
            // 300, y 245. At 128 by 90 pixels, neighbours stay 12 pixels apart across and 15 down.
            int row = i / 5, col = i % 5;
            float x = 20f + col * 140f, y = 140f + row * 105f;
            // The canvas measures y upwards from the top-left anchor, so y is negated here, while
            // the returned list keeps it growing downwards.
            var pos = new Vector2(x, -y);
            var size = new Vector2(128f, 90f);
            if (i % 2 == 0)
            {
                var c = Palette[i % Palette.Length];
                MakeoverRun.Game.Ui.UiKit.Shape("Panel" + i, canvas.transform, topLeft, pos, size, c, 18f).raycastTarget = false;
                list.Add(new UiElement(x, y, size.X, size.Y, c, null, 0));
            }
            else
            {
                string text = "Level " + (i + 1);
                MakeoverRun.Game.Ui.UiKit.Label("Label" + i, canvas.transform, topLeft, pos, size, text, 30, Color.FromHex("#5B3A5E"), false, MakeoverRun.Engine.UI.TextAnchor.MiddleCenter);
                list.Add(new UiElement(x, y, size.X, size.Y, Color.FromHex("#5B3A5E"), text, 30));
            }
        }
        return list;
    }

    /// <summary>Places <paramref name="count"/> meshes and returns their world matrices (for the bare loop).</summary>
    public static List<(Mesh mesh, Matrix4x4 world, Color color)> Build(Scene scene, int count, bool effects)
    {
        var placed = new List<(Mesh, Matrix4x4, Color)>();
        var meshes = Meshes();
        // One material for each palette colour is shared among the props, so their number stays at
        // eight however large the count is.
        var mats = new Material[Palette.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material("Mat" + i, Palette[i]);

        var camGo = new GameObject("Main Camera");
        camGo.tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        camGo.transform.position = new Vector3(0f, 7f, -9f);
        camGo.transform.rotation = Mathf.Euler(28f, 0f, 0f);

        var lightGo = new GameObject("Sun");
        lightGo.AddComponent<Light>().intensity = 1.05f;
        lightGo.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        var groundMesh = MeshBuilder.CreatePlane(14f, 120f);
        var groundMat = new Material("Ground", Color.FromHex("#F4E9F2"));
        ground.AddComponent<MeshFilter>().sharedMesh = groundMesh;
        ground.AddComponent<MeshRenderer>().sharedMaterial = groundMat;
        ground.transform.position = new Vector3(0f, 0f, 50f);
        // The matrix is a value read at this moment, so the object must already be in position.
        // The ground goes in first, which makes the list one longer than count.
        placed.Add((groundMesh, ground.transform.localToWorldMatrix, groundMat.color));

        int perRow = 10;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Prop" + i);
            // Ten to a row, running from x -5.4 to 5.4 and so centred on the camera. Prop 23 is
            // row 2, column 3: x -1.8, z 2.5, turned 131 degrees, with mesh 5 and material 3.
            int row = i / perRow, col = i % perRow;
            go.transform.position = new Vector3(-5.4f + col * 1.2f, 0.6f, row * 1.25f);
            go.transform.rotation = Mathf.Euler(0f, (i * 37) % 360, 0f);
            var mesh = meshes[i % meshes.Length];
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            // Seven shares no factor with the eight colours, so neighbours in a row differ and
            // eight props in sequence use every material. Adding the row shifts the pattern from
            // one row to the next.
            var mat = mats[(i * 7 + row) % mats.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            placed.Add((mesh, go.transform.localToWorldMatrix, mat.color));
        }

        // The emitter is not added to the returned list, so a loop that draws from that list has
        // no particles.
        if (effects)
        {
            var fx = new GameObject("Confetti");
            fx.transform.position = new Vector3(0f, 1.5f, 4f);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.duration = 1.5f;
            ps.rateOverTime = 40f;
            ps.bursts.Add(new ParticleBurst(0f, 30));
            ps.startSpeed = 5f;
            ps.startSpeedRandomness = 0.4f;
            ps.startLifetime = 1.6f;
            ps.startSize = 0.28f;
            ps.endSizeScale = 0.4f;
            ps.coneAngle = 35f;
            ps.gravityModifier = 0.6f;
            ps.startColor = Palette[0];
            ps.startColorAlt = Palette[1];
            // Alpha ends at zero, so the particles fade out instead of vanishing at full strength.
            ps.endColor = new Color(1f, 1f, 1f, 0f);
        }
        return placed;
    }
}
