namespace MakeoverRun.Game.Avatar;

/// <summary>A recolourable material slot: body mesh slots, except <see cref="hair"/>, which is slot 0 of the hair part.</summary>
public enum SkinColorMatIndex
{
    skinColor_T = 0,
    neiyi_T = 1,
    skinColor_B = 2,
    neiyi_B = 3,
    eyebrow = 4,
    eyes = 5,
    mouth = 6,
    hair = 7,
    suit = 8,
}
