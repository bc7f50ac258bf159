namespace MakeoverRun.Engine.Rendering;

/// <summary>A font loaded by an <see cref="IOverlayPainter"/>; valid for as long as that painter draws.</summary>
public readonly record struct OverlayFont(int Id);
