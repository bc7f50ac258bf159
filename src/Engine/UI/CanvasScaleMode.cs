namespace MakeoverRun.Engine.UI;

/// <summary>How a screen-space canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits on screen (the smaller of the two ratios).</summary>
    Shrink,
    /// <summary>The reference rectangle covers the screen (the larger of the two ratios).</summary>
    Expand,
    /// <summary>Width ratio only.</summary>
    MatchWidth,
    /// <summary>Height ratio only.</summary>
    MatchHeight,
    /// <summary>Constant scale of 1: one unit is one pixel.</summary>
    ConstantPixelSize,
}
