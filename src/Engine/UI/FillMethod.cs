namespace MakeoverRun.Engine.UI;

/// <summary>How a filled image is cut: along x, along y, or as a sweep around its centre.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
