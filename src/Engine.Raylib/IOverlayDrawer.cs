using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Something drawn over the 3D scene each frame (canvases, advert overlays, the frame-time readout).
/// Drawers run in ascending <see cref="Order"/>; equal orders keep the order they were added in.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Lower draws first (further back).</summary>
    int Order { get; }

    /// <summary>Draws with Raylib 2D calls. The 3D pass is over: depth test off, identity model matrix, origin top-left.</summary>
    void Draw(GameHost host, in OverlayFrame frame);
}
