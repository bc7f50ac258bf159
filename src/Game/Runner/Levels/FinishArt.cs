/*
 * Dresses the finish sign with two pillars, a beam and two rows of checks; the pillars' inner
 * faces stand exactly on the track's edges, and the beam ends flush with their outer faces.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The finish arch with a checkered strip across the track.</summary>
internal static class FinishArt
{
    public static void Arch(Transform sign)
    {
        float half = LevelTemplate.TrackHalfWidth;
        var pink = TrackLook.Mat("FinishArch", "#FF4F9A");
        var gold = TrackLook.Mat("FinishGold", "#FFC93C");
        foreach (float side in new[] { -1f, 1f })
            TrackLook.Visual(sign, side < 0 ? "PillarL" : "PillarR", TrackLook.RoundBox(new Vector3(1.2f, 8f, 1.2f), 0.4f), pink,
                new Vector3(side * (half + 0.6f), 4f, 0));
        TrackLook.Visual(sign, "Beam", TrackLook.RoundBox(new Vector3(2 * half + 2.4f, 1.6f, 1.2f), 0.5f), gold, new Vector3(0, 8.4f, 0));
        var black = TrackLook.Mat("CheckBlack", "#2B2B2B");
        var white = TrackLook.Mat("CheckWhite", "#FFFFFF");
        var tile = TrackLook.Box(new Vector3(1f, 0.05f, 1f));
        // One tile per whole unit of width: a half width of 6 gives n = 12, with centres from -5.5
        // to 5.5. The two rows meet at the sign's own z.
        int n = (int)(2 * half);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < n; i++)
                TrackLook.Visual(sign, "Check", tile, (i + row) % 2 == 0 ? black : white, new Vector3(-half + 0.5f + i, 0.03f, row - 0.5f));
    }
}
