namespace MakeoverRun.Engine.Rendering;

/// <summary>A colour of four bytes, as an overlay painter draws it (no rounding between float and byte).</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    /// <summary>The colour's channels clamped to 0..1 and scaled to bytes, truncating.</summary>
    public static Color32 From(Color c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));
}
