/*
 * Adapts an engine-level overlay to the window's drawer interface, taking its place in the order
 * from the overlay itself and lending it the painter for each draw.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
namespace MakeoverRun.Engine.Raylib;

/// <summary>Draws an engine-level <see cref="IOverlay"/> among the window's drawers, through the window's painter.</summary>
internal sealed class HostOverlayDrawer : IOverlayDrawer
{
    private readonly RaylibOverlayPainter _painter;

    public HostOverlayDrawer(IOverlay overlay, RaylibOverlayPainter painter)
    {
        Overlay = overlay;
        _painter = painter;
    }

    public IOverlay Overlay { get; }

    public int Order => Overlay.Order;

    public void Draw(GameHost host, in OverlayFrame frame)
    {
        // The painter gets this frame's size before the overlay draws through it.
        _painter.BeginFrame(frame.Width, frame.Height);
        Overlay.Draw(host, _painter);
    }
}
