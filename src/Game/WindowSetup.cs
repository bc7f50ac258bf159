using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Game;

/// <summary>
/// What the game adds to the window once it is open: the drawers of canvases, adverts and other overlays.
/// Each subsystem adds its line here, as in <see cref="GameSetup"/>; nothing here runs headless.
/// </summary>
public static class WindowSetup
{
    public static void Configure(GameHost host, RaylibBackend window)
    {
    }
}
