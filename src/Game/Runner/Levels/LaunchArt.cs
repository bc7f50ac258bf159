/*
 * Draws the two launch pads across the full track width. JumpPad adds looks alone, while
 * Trampoline also adds the Trampoline component and gives it a hidden burst of stars. The tag and
 * the trigger volume are set by LevelBuilder before it calls either method.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Runner.Mechanisms;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>A ramp-coloured jump pad and a round trampoline with its burst effect.</summary>
internal static class LaunchArt
{
    public static void JumpPad(Transform pad)
    {
        TrackLook.Visual(pad, "Pad", TrackLook.Box(new Vector3(2 * LevelTemplate.TrackHalfWidth, 0.3f, LevelTemplateRules.PadDepth)),
            TrackLook.Mat("JumpPad", "#FFC93C"), new Vector3(0, 0.15f, 0));
        var chevron = TrackLook.MeshOf("chevron", b => b.AddCone(0.8f, 1.0f, default, 3));
        var mat = TrackLook.Mat("Chevron", "#FF6F3C");
        // Seven chevrons at x = -9 to 9 in steps of 3. The spacing is fixed and does not follow
        // TrackHalfWidth.
        for (int i = -3; i <= 3; i++)
        {
            var c = TrackLook.Visual(pad, "Chevron", chevron, mat, new Vector3(i * 3f, 0.35f, 0));
            // A quarter turn about X carries up (+Y) to +Z, so the tips point in the running
            // direction.
            c.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
    }

    public static void Trampoline(GameObject pad)
    {
        var bed = TrackLook.Visual(pad.transform, "Bed", TrackLook.MeshOf("trampBed", b => b.AddCylinder(1f, 0.25f, default, 24)),
            TrackLook.Mat("TrampolineBed", "#2B2B3A"), new Vector3(0, 0.5f, 0));
        // The mesh has radius 1, so the scales are the half sizes. The bed is 1 unit narrower than
        // the ring on either side and 0.2 shorter at either end, which leaves the rim visible.
        bed.transform.localScale = new Vector3(2 * LevelTemplate.TrackHalfWidth / 2f - 1f, 1f, LevelTemplateRules.PadDepth / 2f);
        var ring = TrackLook.Visual(pad.transform, "Ring", TrackLook.MeshOf("trampRing", b => b.AddCylinder(1f, 0.5f, default, 24)),
            TrackLook.Mat("TrampolineRing", "#3CB4FF"), new Vector3(0, 0.25f, 0));
        ring.transform.localScale = new Vector3(2 * LevelTemplate.TrackHalfWidth / 2f, 1f, LevelTemplateRules.PadDepth / 2f + 0.2f);

        var burst = new GameObject("Burst", pad.transform);
        burst.transform.localPosition = new Vector3(0, 0.8f, 0);
        var star = TrackLook.MeshOf("burstStar", b => b.AddSphere(0.25f, default, 8, 6));
        var mat = TrackLook.Mat("BurstStar", "#FFF27C");
        for (int i = 0; i < 10; i++)
        {
            // Ten stars 36 degrees apart on an ellipse 4 wide and 1 deep; i % 3 staggers them at
            // heights 0.6, 1.0 and 1.4.
            float a = i * MathF.Tau / 10f;
            TrackLook.Visual(burst.transform, "Star", star, mat, new Vector3(MathF.Cos(a) * 4f, 0.6f + (i % 3) * 0.4f, MathF.Sin(a) * 1f));
        }
        // Hidden from the start, so the burst does not show until it is switched on.
        burst.SetActive(false);

        var t = pad.AddComponent<Trampoline>();
        t.m_EffectGo = burst;
    }
}
