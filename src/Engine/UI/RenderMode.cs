namespace MakeoverRun.Engine.UI;

/// <summary>How a canvas is placed: over the screen in pixels, or as a flat object in the 3D world.</summary>
public enum RenderMode { ScreenSpaceOverlay, WorldSpace }
