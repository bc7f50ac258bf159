using System.Numerics;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>One level as the designer wrote it: start size, finish distance and the pieces along the track.</summary>
public sealed class LevelTemplate
{
    /// <summary>Half the walkable width; the girl's steering bounds sit just inside it.</summary>
    public const float TrackHalfWidth = 12f;

    public required string FileName { get; init; }
    public required string Name { get; init; }
    public required float InitBodySize { get; init; }
    /// <summary>World z of the "CompleteSign" (the finish line).</summary>
    public required float FinishZ { get; init; }
    public required IReadOnlyList<LevelPiece> Pieces { get; init; }
}

/// <summary>Base of every piece; <see cref="Field"/> is where it sits in the file, for error lines.</summary>
public abstract record LevelPiece(string Field, float Z)
{
    /// <summary>Track length the piece covers (0 for point pieces).</summary>
    public virtual float Length => 0f;

    /// <summary>True when the piece replaces the floor under it (pits, slides, bridges over water).</summary>
    public virtual bool CutsFloor => false;
}

public enum ItemKind { Item, ChangeBodySize, AddBodySize, SubMoney }

/// <summary>A pickup. <see cref="Relay"/> puts its trigger on a child with an <c>ObjectCollision</c>.</summary>
public sealed record ItemPiece(string Field, float Z, float X, ItemKind Kind, float AddSize, string Effect, bool Relay)
    : LevelPiece(Field, Z);

/// <summary>An outfit part ("Suit", "Hair", "Pants", "Jacket") and its variant number ("0" takes it off).</summary>
public sealed record OutfitEntry(string Part, string Num);

/// <summary>A material slot (0 … 8, see the slot names) and a 1-based position in the skin or hair colour list.</summary>
public sealed record ColorEntry(int Slot, int Palette);

/// <summary>A gate that dresses, recolours or reshapes the girl.</summary>
public sealed record GatePiece(
    string Field, float Z, float X, float Width, string Label, string Icon, string Tint,
    IReadOnlyList<OutfitEntry> Outfits, IReadOnlyList<ColorEntry> Colors,
    int Shape, int ShapeTarget,
    int HairIndex, int HairMatIndex, int ClothIndex, int SkinColorIndex,
    string Effect, Vector3 EffectOffset) : LevelPiece(Field, Z);

/// <summary>Gates side by side; passing one hides them all.</summary>
public sealed record DoorGroupPiece(string Field, float Z, IReadOnlyList<GatePiece> Gates) : LevelPiece(Field, Z);

/// <summary>A divider along the track centre line.</summary>
public sealed record WallVPiece(string Field, float Z, float Len) : LevelPiece(Field, Z)
{
    public override float Length => Len;
}

/// <summary>A wall across (part of) the track that the girl breaks through at a fifth of her size.</summary>
public sealed record WallHPiece(string Field, float Z, float X, float Width) : LevelPiece(Field, Z)
{
    public override float Length => 1.5f;
}

/// <summary>A rope bridge over water; she balances across it.</summary>
public sealed record BridgePiece(string Field, float Z, float X, float Len) : LevelPiece(Field, Z)
{
    public override float Length => Len;
    public override bool CutsFloor => true;
}

/// <summary>A sunken V-shaped slide she rides along a path.</summary>
public sealed record SlidePiece(string Field, float Z, float Len, float Speed) : LevelPiece(Field, Z)
{
    public override float Length => Len;
    public override bool CutsFloor => true;
}

public sealed record TreadmillPiece(string Field, float Z, float X, float Width, float Len) : LevelPiece(Field, Z)
{
    public override float Length => Len;
}

/// <summary>A launch pad ("Jump") or a trampoline in front of a pit of width <see cref="Gap"/>.</summary>
public sealed record LaunchPiece(string Field, float Z, bool Trampoline, float Gap) : LevelPiece(Field, Z)
{
    /// <summary>Pad depth plus the pit behind it.</summary>
    public override float Length => LevelTemplateRules.PadDepth + Gap;
}

/// <summary>A narrow log over a pit; stepping off it drops her.</summary>
public sealed record LogBridgePiece(string Field, float Z, float X, float Len) : LevelPiece(Field, Z)
{
    public override float Length => Len;
    public override bool CutsFloor => true;
}

/// <summary>A hazard on the track that ends the run on contact.</summary>
public sealed record FailedPiece(string Field, float Z, float X, float Width, float Len) : LevelPiece(Field, Z)
{
    public override float Length => Len;
}

/// <summary>A stack of bricks she knocks over.</summary>
public sealed record BricksPiece(string Field, float Z, float X, int Columns, int Rows) : LevelPiece(Field, Z);

/// <summary>A marker that reports the girl's arrival (statistics).</summary>
public sealed record ArrivePiece(string Field, float Z) : LevelPiece(Field, Z);

/// <summary>Sizes the loader checks and the builder uses.</summary>
public static class LevelTemplateRules
{
    public const float PadDepth = 2.5f;
    public const float MinFinish = 30f;
    public const float MaxFinish = 600f;
    public const float SteerLimit = 11f;

    // Caps far above what a level needs (the longest has 28 pieces), so a damaged or generated file is refused at
    // once instead of stalling the load.
    public const int MaxFileBytes = 1 << 20;
    public const int MaxPieces = 500;
    public const int MaxGatesInGroup = 8;
    public const int MaxListEntries = 16;
    public const int MaxNameLength = 80;
    public const int MaxLabelLength = 40;
}
