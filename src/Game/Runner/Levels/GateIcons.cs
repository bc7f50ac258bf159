/*
 * Builds a small white figure from a gate's icon name, so that a runner can read the gate's effect
 * from a distance. Add hangs an "Icon" object under the gate at the given point and places the
 * shapes around that point. Because the figure is a child of the gate, it shows and hides together
 * with the gate's content, not with the frame.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>Simple shapes on a gate's pane that say what the gate does.</summary>
internal static class GateIcons
{
    public static void Add(Transform gate, string icon, Vector3 at)
    {
        var white = TrackLook.Mat("IconWhite", "#FFFFFF");
        var go = new GameObject("Icon", gate);
        go.transform.localPosition = at;
        var t = go.transform;
        // Names match exactly, including case. A null, empty or unlisted name gets the star, so a
        // misspelt icon shows up as a star instead of stopping the build.
        switch (icon)
        {
            case "dress":
                TrackLook.Visual(t, "Top", TrackLook.Box(new Vector3(0.8f, 0.7f, 0.1f)), white, new Vector3(0, 0.5f, 0));
                TrackLook.Visual(t, "Skirt", TrackLook.MeshOf("iconSkirt", b => b.AddCone(0.9f, 1.2f, default, 4)), white, new Vector3(0, -0.35f, 0));
                break;
            case "hair":
                TrackLook.Visual(t, "Head", TrackLook.MeshOf("iconHead", b => b.AddSphere(0.6f, default, 12, 8)), white, Vector3.Zero);
                TrackLook.Visual(t, "Tail", TrackLook.MeshOf("iconTail", b => b.AddCapsule(0.25f, 1.2f, default, 8, 3)), white, new Vector3(0.6f, -0.5f, 0));
                break;
            case "jacket":
            case "pants":
                TrackLook.Visual(t, "Body", TrackLook.Box(new Vector3(1.1f, 1.2f, 0.1f)), white, Vector3.Zero);
                // The legs reach up to -0.55 and the body down to -0.6, so they overlap by 0.05
                // and no gap shows.
                TrackLook.Visual(t, "LegL", TrackLook.Box(new Vector3(0.4f, 0.8f, 0.1f)), white, new Vector3(-0.3f, -0.95f, 0));
                TrackLook.Visual(t, "LegR", TrackLook.Box(new Vector3(0.4f, 0.8f, 0.1f)), white, new Vector3(0.3f, -0.95f, 0));
                break;
            case "skin":
                TrackLook.Visual(t, "Drop", TrackLook.MeshOf("iconDrop", b => b.AddSphere(0.6f, default, 12, 8)), white, Vector3.Zero);
                TrackLook.Visual(t, "Tip", TrackLook.MeshOf("iconDropTip", b => b.AddCone(0.45f, 0.7f, default, 12)), white, new Vector3(0, 0.6f, 0));
                break;
            case "chest":
            case "hips":
                var ball = TrackLook.MeshOf("iconBall", b => b.AddSphere(0.5f, default, 12, 8));
                TrackLook.Visual(t, "L", ball, white, new Vector3(-0.45f, 0, 0));
                TrackLook.Visual(t, "R", ball, white, new Vector3(0.45f, 0, 0));
                TrackLook.Visual(t, "Up", TrackLook.MeshOf("iconUp", b => b.AddCone(0.4f, 0.6f, default, 4)), white, new Vector3(0, 0.9f, 0));
                break;
            default:
                var star = TrackLook.Visual(t, "Star", TrackLook.MeshOf("iconStar", b => b.AddCone(0.8f, 0.2f, default, 5)), white, Vector3.Zero);
                // The quarter turn about X tips the flat five-sided cone over, so its outline
                // faces along the track instead of upwards.
                star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
        }
    }
}
