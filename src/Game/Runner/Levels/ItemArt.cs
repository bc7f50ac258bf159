/*
 * Builds the visible part of the pickups from simple shapes; the components and trigger volumes
 * come from LevelBuilder. Each public method first calls Art, which makes the "Art" child and adds
 * the ItemSpin that turns it, then hangs its shapes below that child. Call one of them once per
 * item, since a second call would add another "Art" and another spinner.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The look of the pickups: a burger grows her, a cucumber slims her, arrows and gems for the rest.</summary>
internal static class ItemArt
{
    public static void Burger(Transform item)
    {
        var parent = Art(item);
        var bun = TrackLook.Mat("Bun", "#F2A94A");
        // Squashed to 0.55 below, this ball is 0.44 tall above its centre. Its lower half sinks
        // into the lettuce and patty, which are wider and hide it.
        var lid = TrackLook.MeshOf("bunTop", b => b.AddSphere(0.8f, default, 16, 10));
        TrackLook.Visual(parent, "BunBottom", TrackLook.MeshOf("bunBottom", b => b.AddCylinder(0.8f, 0.3f, default, 16)), bun, new Vector3(0, 0.9f, 0));
        TrackLook.Visual(parent, "Patty", TrackLook.MeshOf("patty", b => b.AddCylinder(0.85f, 0.25f, default, 16)), TrackLook.Mat("Patty", "#6B3A22"), new Vector3(0, 1.15f, 0));
        TrackLook.Visual(parent, "Lettuce", TrackLook.MeshOf("lettuce", b => b.AddCylinder(0.9f, 0.08f, default, 16)), TrackLook.Mat("Lettuce", "#6FD14F"), new Vector3(0, 1.32f, 0));
        var top = TrackLook.Visual(parent, "BunTop", lid, bun, new Vector3(0, 1.4f, 0));
        top.transform.localScale = new Vector3(1f, 0.55f, 1f);
    }

    public static void Cucumber(Transform item)
    {
        var parent = Art(item);
        var go = TrackLook.Visual(parent, "Cucumber", TrackLook.MeshOf("cucumber", b => b.AddCapsule(0.4f, 2f, default, 12, 4)),
            TrackLook.Mat("Cucumber", "#3FA34D"), new Vector3(0, 1.3f, 0));
        // A tilt of 72 degrees from upright, which leaves it 18 degrees off level.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2.5f);
    }

    public static void Arrow(Transform item, bool up)
    {
        var parent = Art(item);
        var mat = up ? TrackLook.Mat("ArrowUp", "#FF4F9A") : TrackLook.Mat("ArrowDown", "#4FA8FF");
        var arrow = new GameObject("Arrow", parent);
        arrow.transform.localPosition = new Vector3(0, 1.3f, 0);
        // Turning the shared pivot by half a turn flips shaft and head together, so the down arrow
        // needs no offsets of its own.
        if (!up) arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        TrackLook.Visual(arrow.transform, "Shaft", TrackLook.Box(new Vector3(0.5f, 0.9f, 0.3f)), mat, new Vector3(0, -0.35f, 0));
        TrackLook.Visual(arrow.transform, "Head", TrackLook.MeshOf("arrowHead", b => b.AddCone(0.6f, 0.7f, default, 4)), mat, new Vector3(0, 0.45f, 0));
    }

    public static void Gem(Transform item)
    {
        var parent = Art(item);
        // The low 6 by 4 division is what gives the ball its cut facets.
        var go = TrackLook.Visual(parent, "Gem", TrackLook.MeshOf("gem", b => b.AddSphere(0.6f, default, 6, 4)),
            TrackLook.Mat("Gem", "#B084F5"), new Vector3(0, 1.3f, 0));
        go.transform.localScale = new Vector3(1f, 1.3f, 1f);
    }

    // Items turn slowly so they read as pickups from the chase camera; only the art turns, not the volume.
    private static Transform Art(Transform item)
    {
        // ItemSpin looks this child up by the name "Art" and overwrites its position and rotation
        // as it runs, so heights and tilts belong on the shapes below it.
        var art = new GameObject("Art", item);
        item.gameObject.AddComponent<ItemSpin>();
        return art.transform;
    }
}
