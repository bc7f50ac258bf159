/*
 * Connects the interface to a host by registering builders under names; the scenes and the widget
 * are built when the host calls those delegates, not during Register. BuildHpCanvas is the
 * widget's builder and assembles it in code, with the components that turn it to the camera and
 * fade it at the screen's edges.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Ui;

/// <summary>Registers the two scenes, the sounds and the interface prefabs with a host.</summary>
public static class UiSetup
{
    public static void Register(GameHost host)
    {
        // The delegate ignores its argument and builds with isDebug false.
        host.Scenes.Register(StartSceneBuilder.SceneName, static _ => StartSceneBuilder.Build(), new[] { 0.9f });
        host.Scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build, GameSceneBuilder.ProgressSteps);
        host.Resources.Register(HpCanvas.ResourcePath, static () => BuildHpCanvas());
        // The same widget under its prefixed path too, so a lookup by either path finds it.
        host.Resources.Register(StringDefine.PrefabsRootPath + HpCanvas.ResourcePath, static () => BuildHpCanvas());
        SoundClips.Register(host);
        // A window, attached now or later, draws the canvases over the 3D view.
        host.Overlays.DrawCanvases(ContentPaths.Combine("fonts"));
    }

    /// <summary>The floating levels-left widget: a world-space canvas 1.4 × 0.5 world units, facing the camera.</summary>
    public static GameObject BuildHpCanvas()
    {
        var go = GameObject.CreateTemplate(HpCanvas.ResourcePath);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(140, 50);
        // Lets the layout below use whole units: 140 × 0.01 gives 1.4 and 50 × 0.01 gives 0.5
        // world units.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = go.AddComponent<Canvas>();
        // Set before SimpleBillboard is added, because its Awake assigns the canvas a camera only
        // in this mode.
        canvas.renderMode = RenderMode.WorldSpace;
        go.AddComponent<SimpleBillboard>();
        go.AddComponent<ScreenEdgeFade>();
        var hp = go.AddComponent<HpCanvas>();

        var bg = UiKit.Shape("Bg", go.transform, UiKit.Center, Vector2.Zero, new Vector2(140, 50), UiPalette.Cream, 25);
        bg.raycastTarget = false;
        UiKit.Picture("Heart", bg.transform, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(38, 38), UiSprites.Heart, UiPalette.Pink);
        var track = UiKit.Shape("Track", bg.transform, UiKit.Center, new Vector2(4, 0), new Vector2(62, 16), new Color(0.23f, 0.1f, 0.2f, 0.18f), 8);
        track.raycastTarget = false;
        var fill = UiKit.Shape("Fill", track.transform, UiKit.Center, Vector2.Zero, new Vector2(62, 16), UiPalette.Pink, 8);
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        // HpCanvas gets just the fill and the number, the two parts that change.
        hp.hpImg = fill;
        hp.hpTxt = UiKit.Label("Txt", bg.transform, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 40), "10", 26, UiPalette.Plum, true,
            TextAnchor.MiddleRight);
        return go;
    }
}
