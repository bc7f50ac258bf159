using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// The colours a gate can give, by 1-based position. These are track colours only: the look index a gate records
/// (<c>SkinColorIndex</c>, <c>HairMatIndex</c>) is a position in the management area's own lists, the nearest tone there.
/// </summary>
public static class GatePalette
{
    public static readonly string[] Skin = { "#FFE0CC", "#E8B08A", "#A0643C", "#6B4226", "#F5C6B8", "#D99A6C" };
    public static readonly string[] Hair = { "#2B1B14", "#7A4A2A", "#FFC93C", "#E03A3A", "#FF6FAE", "#8A4FFF", "#3CB4FF", "#F2F2F2" };
    public static readonly string[] Accent = { "#E0409A", "#3CB4FF", "#3CCF91", "#E03A3A", "#8A4FFF", "#FFC93C", "#2B2B2B", "#FFFFFF" };

    /// <summary>The colour list a material slot picks from (slot numbers as in the body's material slots).</summary>
    public static string[] ListFor(int slot) => slot switch
    {
        0 or 2 => Skin,
        7 => Hair,
        _ => Accent,
    };

    public static Material Material(int slot, int position)
    {
        var list = ListFor(slot);
        if (position < 1 || position > list.Length)
            throw new ArgumentOutOfRangeException(nameof(position), position, $"colour position must lie between 1 and {list.Length}");
        string name = (slot switch { 0 or 2 => "Skin", 7 => "Hair", _ => "Accent" }) + position;
        return TrackLook.Mat("Gate" + name, list[position - 1]);
    }
}
