namespace MakeoverRun.Engine.Raylib;

/// <summary>How the window smooths the edges of the 3D scene.</summary>
public enum AntialiasMode
{
    /// <summary>4× multisampling on a GPU; the post pass on a software renderer, where multisampling costs too much.</summary>
    Auto,
    /// <summary>4× multisampling of the window's own framebuffer.</summary>
    Msaa4x,
    /// <summary>The scene is drawn off screen and copied to the window through an edge-smoothing filter (FXAA-style).</summary>
    PostPass,
    /// <summary>Hard edges.</summary>
    None,
}
