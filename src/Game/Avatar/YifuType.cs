namespace MakeoverRun.Game.Avatar;

/// <summary>Outfit part; the enumerator's name is the part name used in the source rig.</summary>
public enum YifuType
{
    Suit = 0,
    Hair = 1,
    Pants = 2,
    Jacket = 3,
}
