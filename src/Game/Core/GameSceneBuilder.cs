using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Core;

/// <summary>
/// Builds "GameScene". The scene's own pieces (camera, light, effects, music) are built here; each gameplay area
/// adds its objects through <see cref="Register"/>, in the order registered.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    // Each host registers its own builders.
    private sealed class PartList { public readonly List<KeyValuePair<string, Action<Scene>>> Items = new(); }

    private static List<KeyValuePair<string, Action<Scene>>> Parts => Hosted.State<PartList>().Items;

    /// <summary>What the load reports frame by frame while the scene is read (the engine holds it at 0.9).</summary>
    public static readonly float[] ProgressSteps = { 0.05f, 0.12f, 0.2f, 0.3f, 0.38f, 0.45f, 0.55f, 0.63f, 0.72f, 0.8f, 0.86f, 0.9f };

    /// <summary>Adds (or replaces, by <paramref name="key"/>) a builder of scene objects.</summary>
    public static void Register(string key, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        for (int i = 0; i < Parts.Count; i++)
        {
            if (Parts[i].Key != key) continue;
            Parts[i] = new KeyValuePair<string, Action<Scene>>(key, build);
            return;
        }
        Parts.Add(new KeyValuePair<string, Action<Scene>>(key, build));
    }

    /// <summary>Removes the builder registered under <paramref name="key"/>; false when there was none.</summary>
    public static bool Unregister(string key)
    {
        for (int i = 0; i < Parts.Count; i++)
        {
            if (Parts[i].Key != key) continue;
            Parts.RemoveAt(i);
            return true;
        }
        return false;
    }

    public static void Build(Scene scene)
    {
        BuildEffects();
        new GameObject("SceneMusic").AddComponent<SceneMusic>();
        for (int i = 0; i < Parts.Count; i++)
        {
            try { Parts[i].Value(scene); }
            catch (Exception e) { Debug.LogError($"GameScene: building {Parts[i].Key} failed: {e}"); }
        }
    }

    // Three sparkle bursts where the following camera keeps the girl's chest, hips and whole body, shown briefly by EffectSys.
    private static void BuildEffects()
    {
        var go = new GameObject("EffectSys");
        go.SetActive(false);
        var canvas = UiKit.ScreenCanvas("EffectCanvas", go.transform, -1);
        var sys = go.AddComponent<EffectSys>();
        sys.shou_XIONG_D = Burst("shou_XIONG_D", canvas.transform, new Vector2(0, -100), 260f, UiPalette.PinkSoft);
        sys.shou_PG_D = Burst("shou_PG_D", canvas.transform, new Vector2(0, -175), 300f, UiPalette.Lavender);
        sys.e_yj = Burst("e_yj", canvas.transform, new Vector2(0, -130), 460f, UiPalette.Gold);
        go.SetActive(true);
    }

    private static GameObject Burst(string name, Transform parent, Vector2 pos, float size, Color tint)
    {
        var holder = UiKit.Node(name, parent, UiKit.Center, pos, new Vector2(size, size));
        var glow = UiKit.Picture("Glow", holder.transform, UiKit.Center, Vector2.Zero, new Vector2(size, size), UiSprites.Glow, tint.WithAlpha(0.8f));
        glow.preserveAspect = false;
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.PI / 3f + 0.3f;
            var at = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * size * 0.38f;
            UiKit.Picture("Star" + i, holder.transform, UiKit.Center, at, new Vector2(size * 0.16f, size * 0.16f), UiSprites.Star,
                i % 2 == 0 ? Color.white : tint);
        }
        var ani = holder.gameObject.AddComponent<UIAnimation>();
        ani.AddClip(new UIAnimationClip("Burst", 1f)
        {
            scale = new[] { (0f, 0.4f), (0.25f, 1.1f), (1f, 1.2f) },
            alpha = new[] { (0f, 0f), (0.12f, 1f), (0.75f, 1f), (1f, 0f) },
        });
        ani.playAutomatically = true;
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
