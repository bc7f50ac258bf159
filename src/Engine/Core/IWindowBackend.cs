namespace MakeoverRun.Engine.Core;

/// <summary>The optional window: feeds input at the start of a frame and draws the scene near its end.</summary>
public interface IWindowBackend : IDisposable
{
    /// <summary>Delivers the input that arrived since the last frame into <see cref="GameHost.Input"/>, and the window size and focus.</summary>
    void PollInput(GameHost host);

    /// <summary>Draws the live camera's view, then the canvases.</summary>
    void Draw(GameHost host);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window covers its whole monitor; a backend that cannot do that stays windowed.</summary>
    bool FullScreen { get => false; set { } }
}
