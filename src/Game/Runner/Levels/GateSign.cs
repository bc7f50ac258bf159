using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// The gate's name on a pill above its header. Icons alone do not tell "Chest 50" from "Chest 100", and the choice
/// between such gates is the point of a door group.
/// </summary>
public static class GateSign
{
    /// <summary>Name of the sign's object, so the layout checks can find every sign.</summary>
    public const string ObjectName = "Sign";

    public const float UnitsPerPx = 0.02f;
    public const float HeightPx = 80f;

    public static void Add(Transform holder, string label, string tintHex, float gateWidth, Vector3 headerLocal)
    {
        float widthPx = MathF.Min(gateWidth / UnitsPerPx, 40f + 34f * label.Length);
        var go = new GameObject(ObjectName, holder);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(widthPx, HeightPx);
        // Just in front of the header, above it, facing the runner.
        go.transform.localPosition = headerLocal + new Vector3(0f, 0.35f + HeightPx * UnitsPerPx * 0.5f, -0.45f);
        go.transform.localScale = new Vector3(UnitsPerPx, UnitsPerPx, UnitsPerPx);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var tint = Color.FromHex(tintHex);
        var pill = UiKit.Shape("Pill", go.transform, UiKit.Center, Vector2.Zero, new Vector2(widthPx, HeightPx), tint, HeightPx * 0.5f);
        pill.raycastTarget = false;
        // White reads on the strong tints; pale ones (skin, silver) take dark letters.
        float luma = 0.299f * tint.r + 0.587f * tint.g + 0.114f * tint.b;
        var ink = luma > 0.72f ? UiPalette.Plum : Color.white;
        var text = UiKit.Label("Text", pill.transform, UiKit.Center, Vector2.Zero, new Vector2(widthPx - 16f, HeightPx - 10f), label, 46, ink, true);
        text.raycastTarget = false;
    }
}
