using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The avatar's materials: the body's nine slots, the marker material, the outfit fabrics and the skin and hair
/// colours. The colour lists are the only ones: gates, the management area and placed girls all index them.
/// Made once per run and shared by every girl.
/// </summary>
public sealed class AvatarPalette
{
    // Never changed once made, so every host shares it.
    private static readonly Lazy<AvatarPalette> _shared = new(() => new AvatarPalette());

    /// <summary>The palette of this run.</summary>
    public static AvatarPalette Shared => _shared.Value;

    private AvatarPalette()
    {
        var skin = new Material("Skin", Color.FromBytes(255, 214, 192));
        BodySlots = new[]
        {
            skin,
            new Material("Neiyi_T", Color.FromBytes(250, 132, 170)),
            skin,
            new Material("Neiyi_B", Color.FromBytes(250, 132, 170)),
            new Material("Eyebrow", Color.FromBytes(92, 58, 44)),
            new Material("Eyes", Color.FromBytes(46, 30, 44)),
            new Material("Mouth", Color.FromBytes(222, 84, 106)),
            new Material("BaseHair", Color.FromBytes(104, 64, 44)),
            new Material("Shoes", Color.FromBytes(248, 248, 252)),
        };
        // Never drawn as itself: a slot given the marker shows the upper-body skin instead.
        MatSign = new Material("MatSign", Color.FromBytes(255, 0, 255));

        SkinColors = new[]
        {
            new Material("Skin_Porcelain", Color.FromBytes(255, 228, 214)),
            new Material("Skin_Peach", Color.FromBytes(248, 200, 170)),
            new Material("Skin_Honey", Color.FromBytes(226, 170, 122)),
            new Material("Skin_Caramel", Color.FromBytes(184, 124, 84)),
            new Material("Skin_Cocoa", Color.FromBytes(128, 84, 58)),
        };
        HairColors = new[]
        {
            new Material("Hair_Gold", Color.FromBytes(246, 204, 110)),
            new Material("Hair_Chestnut", Color.FromBytes(120, 70, 42)),
            new Material("Hair_Raven", Color.FromBytes(40, 36, 52)),
            new Material("Hair_Rose", Color.FromBytes(246, 140, 184)),
            new Material("Hair_Lilac", Color.FromBytes(176, 140, 232)),
            new Material("Hair_Copper", Color.FromBytes(206, 94, 52)),
            new Material("Hair_Sky", Color.FromBytes(96, 180, 240)),
            new Material("Hair_Silver", Color.FromBytes(222, 226, 234)),
        };

        Suits = new[]
        {
            Pair("Suit_1", Color.FromBytes(255, 138, 178), Color.FromBytes(255, 255, 255)),
            Pair("Suit_2", Color.FromBytes(52, 188, 196), Color.FromBytes(250, 250, 250)),
            Pair("Suit_3", Color.FromBytes(255, 212, 64), Color.FromBytes(136, 84, 214)),
            Pair("Suit_4", Color.FromBytes(204, 28, 62), Color.FromBytes(246, 196, 84)),
        };
        Hairs = new[]
        {
            Pair("Hair_1", Color.FromBytes(246, 204, 110), Color.FromBytes(255, 255, 255)),
            Pair("Hair_2", Color.FromBytes(120, 70, 42), Color.FromBytes(255, 110, 160)),
            Pair("Hair_3", Color.FromBytes(246, 140, 184), Color.FromBytes(255, 255, 255)),
            Pair("Hair_4", Color.FromBytes(40, 36, 52), Color.FromBytes(255, 255, 255)),
        };
        Jackets = new[] { Pair("Jacket_1", Color.FromBytes(70, 110, 186), Color.FromBytes(232, 222, 196)) };
        Pants = new[]
        {
            Pair("Pants_1", Color.FromBytes(52, 76, 140), Color.FromBytes(132, 84, 52)),
            Pair("Pants_2", Color.FromBytes(120, 170, 230), Color.FromBytes(250, 250, 250)),
        };
        Glow = new Material("ShapeGlow", new Color(1f, 0.55f, 0.8f, 0.55f), ShaderKind.Transparent);
        GlowGold = new Material("ShapeGlowGold", new Color(1f, 0.85f, 0.3f, 0.6f), ShaderKind.Transparent);
    }

    private static Material[] Pair(string name, Color main, Color trim) =>
        new[] { new Material(name, main), new Material(name + "_Trim", trim) };

    /// <summary>Body slots in <see cref="SkinColorMatIndex"/> order (slot 7 is the short hair painted on the body).</summary>
    public Material[] BodySlots { get; }
    public Material MatSign { get; }

    /// <summary>
    /// The skin tones, by 1-based position: what a gate paints and what a stored <c>SkinColorIndex</c> shows again
    /// on the placed girl. Append new tones at the end; stored girls keep their positions.
    /// </summary>
    public Material[] SkinColors { get; }

    /// <summary>The hair colours, by 1-based position, shared the same way by the gates and <c>HairMatIndex</c>.</summary>
    public Material[] HairColors { get; }
    public Material[][] Suits { get; }
    public Material[][] Hairs { get; }
    public Material[][] Jackets { get; }
    public Material[][] Pants { get; }
    public Material Glow { get; }
    public Material GlowGold { get; }
}
