/*
 * Keeps the shared colours as read-only values, used by the screen builders and also by UiSprites,
 * which paints some of them into its textures once.
 */
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Ui;

/// <summary>The game's interface colours, in one place so the screens match.</summary>
public static class UiPalette
{
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x5C, 0x8A);
    public static readonly Color PinkDark = Color.FromBytes(0xE0, 0x3E, 0x70);
    public static readonly Color PinkSoft = Color.FromBytes(0xFF, 0xB3, 0xC9);
    public static readonly Color Peach = Color.FromBytes(0xFF, 0xD6, 0xBA);
    public static readonly Color Lavender = Color.FromBytes(0xC9, 0xB6, 0xFF);
    public static readonly Color Plum = Color.FromBytes(0x3B, 0x25, 0x45);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color GoldDark = Color.FromBytes(0xE8, 0x9B, 0x10);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xF2);
    public static readonly Color Mint = Color.FromBytes(0x4E, 0xD6, 0xA8);
    /// <summary>
    /// Translucent, so the ground shows through. The text outlines in StartSceneBuilder repeat
    /// these red, green and blue values as literals and do not follow a change here.
    /// </summary>
    public static readonly Color Shadow = new(0.23f, 0.1f, 0.2f, 0.25f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.88f);
}
