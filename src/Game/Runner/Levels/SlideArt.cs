/*
 * Builds the slide's visible trough from two thin panels mirrored about x = 0, plus an upright rim
 * outside each, all starting at local z = 0 and running len forward.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The sunken V-shaped water slide the girl rides: -4.5 at the centre, about -3.45 at the edges.</summary>
internal static class SlideArt
{
    public const float CentreDepth = -4.5f;
    public const float EdgeRise = 1.05f;

    public static void Trough(Transform slide, float len)
    {
        var blue = TrackLook.Mat("SlideBlue", "#6FD3FF");
        var white = TrackLook.Mat("SlideRim", "#FFFFFF");
        float halfW = 10.5f;
        float tilt = MathF.Atan2(EdgeRise, halfW);
        float width = MathF.Sqrt(halfW * halfW + EdgeRise * EdgeRise);
        var panel = TrackLook.Box(new Vector3(width, 0.3f, len));
        foreach (float side in new[] { -1f, 1f })
        {
            // The centre sits half the rise up and half the 0.3 thickness down, at -4.125, so the
            // tilted top face runs from about -4.5 at x = 0 to -3.45 at 10.5.
            var half = TrackLook.Visual(slide, side < 0 ? "TroughL" : "TroughR", panel, blue,
                new Vector3(side * halfW / 2f, CentreDepth + EdgeRise / 2f - 0.15f, len / 2f));
            half.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * tilt);
            TrackLook.Visual(slide, side < 0 ? "RimL" : "RimR", TrackLook.Box(new Vector3(1.4f, 4.6f, len)), white,
                new Vector3(side * (halfW + 0.7f), -2.3f, len / 2f));
        }
    }
}
