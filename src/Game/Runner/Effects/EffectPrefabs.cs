/*
 * Builds each track effect as a template object with a ring of small unlit shapes under it, and
 * registers one factory per effect name. The shapes' positions double as flight directions:
 * EffectBurst, added to the root, reads them and does the moving and shrinking.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Game.Runner.Effects;

/// <summary>Builds the track's effect prefabs: coloured puffs of small shapes.</summary>
public static class EffectPrefabs
{
    public static void Register(ResourceRegistry resources)
    {
        foreach (var name in TrackEffects.Names)
        {
            string n = name;
            resources.Register(TrackEffects.PathOf(n), () => Build(n));
        }
    }

    public static GameObject Build(string name)
    {
        // Colour, number of bits and shape (0 orb, 1 star, anything else crumb). Each name in
        // TrackEffects.Names needs an arm here, or building it throws.
        var (hex, count, shape) = name switch
        {
            "FX_glow_up" => ("#FF6FAE", 10, 0),
            "FX_glow_down" => ("#4FA8FF", 10, 0),
            "FX_sparkle" => ("#FFF27C", 12, 1),
            "FX_dress" => ("#FFB3E6", 14, 1),
            "FX_chihanbao" => ("#FFC93C", 8, 2),
            "FX_chihuanggua" => ("#6FD14F", 8, 2),
            _ => throw new ArgumentException($"'{name}' is not a track effect", nameof(name)),
        };
        var root = GameObject.CreateTemplate(name);
        var mat = TrackLook.Mat("Fx" + name, hex, ShaderKind.Unlit);
        var mesh = shape switch
        {
            0 => TrackLook.MeshOf("fxOrb", b => b.AddSphere(0.22f, default, 8, 6)),
            1 => TrackLook.MeshOf("fxStar", b => b.AddSphere(0.16f, default, 4, 3)),
            _ => TrackLook.MeshOf("fxCrumb", b => b.AddBox(new Vector3(0.25f, 0.25f, 0.25f))),
        };
        for (int i = 0; i < count; i++)
        {
            // Spaces the bits evenly round a circle: with 8 of them, 45 degrees apart.
            float a = i * MathF.Tau / count;
            // Cycles through -0.35, 0 and 0.35, so the bits fly off downwards, level and upwards
            // in turn instead of in one flat ring.
            float y = (i % 3 - 1) * 0.35f;
            TrackLook.Visual(root.transform, "Bit", mesh, mat, new Vector3(MathF.Cos(a) * 0.3f, y, MathF.Sin(a) * 0.3f));
        }
        root.AddComponent<EffectBurst>();
        return root;
    }
}
