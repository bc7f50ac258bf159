namespace MakeoverRun.Game.Avatar;

/// <summary>
/// How far each morph region is pushed, 0 to 1: the avatar geometry is generated for a shape, and the blend shapes
/// are the differences between the neutral shape and one region pushed fully.
/// </summary>
public readonly record struct BodyShape(float Hips, float Chest, float Size)
{
    public static readonly BodyShape Neutral = new(0f, 0f, 0f);
    public static readonly BodyShape FullHips = new(1f, 0f, 0f);
    public static readonly BodyShape FullChest = new(0f, 1f, 0f);
    public static readonly BodyShape FullSize = new(0f, 0f, 1f);
}
