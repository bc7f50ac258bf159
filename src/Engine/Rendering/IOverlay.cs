using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// Something drawn in 2D over the scene each frame, after the canvases of lower order. Added to
/// <see cref="GameHost.Overlays"/>, it is drawn by whichever window is attached, whenever it is attached.
/// </summary>
public interface IOverlay
{
    /// <summary>Lower draws first (further back). The canvases draw at 0.</summary>
    int Order { get; }

    /// <summary>Draws one frame through <paramref name="painter"/>, in its pixels with the origin top-left.</summary>
    void Draw(GameHost host, IOverlayPainter painter);
}
