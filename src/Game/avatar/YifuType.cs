namespace MakeoverRun.Game;

/// <summary>Outfit part; the name is the part name used by the rig.</summary>
public enum YifuType { Suit = 0, Hair = 1, Pants = 2, Jacket = 3 }
