using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// The colours a gate can give, by 1-based position. Skin and hair are the avatar's own lists, so the position a gate
/// records (<c>SkinColorIndex</c>, <c>HairMatIndex</c>) is the very tone the placed girl shows again later.
/// </summary>
public static class GatePalette
{
    public static readonly string[] Accent = { "#E0409A", "#3CB4FF", "#3CCF91", "#E03A3A", "#8A4FFF", "#FFC93C", "#2B2B2B", "#FFFFFF" };

    /// <summary>Whether the slot takes a skin tone (both skin slots of the body).</summary>
    public static bool IsSkin(int slot) => slot is 0 or 2;

    /// <summary>Whether the slot is the hair colour.</summary>
    public static bool IsHair(int slot) => slot == 7;

    /// <summary>How many colours the slot picks from (slot numbers as in the body's material slots).</summary>
    public static int CountFor(int slot) =>
        IsSkin(slot) ? AvatarPalette.Shared.SkinColors.Length
        : IsHair(slot) ? AvatarPalette.Shared.HairColors.Length
        : Accent.Length;

    public static Material Material(int slot, int position)
    {
        int count = CountFor(slot);
        if (position < 1 || position > count)
            throw new ArgumentOutOfRangeException(nameof(position), position, $"colour position must lie between 1 and {count}");
        if (IsSkin(slot)) return AvatarPalette.Shared.SkinColors[position - 1];
        if (IsHair(slot)) return AvatarPalette.Shared.HairColors[position - 1];
        return TrackLook.Mat("GateAccent" + position, Accent[position - 1]);
    }
}
