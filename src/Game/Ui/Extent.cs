namespace MakeoverRun.Game.Ui;

/// <summary>A band of pointer angles in degrees: <see cref="Left"/> ≤ a &lt; <see cref="Right"/>.</summary>
public readonly record struct Extent(float Left, float Right)
{
    public bool Contains(float angle) => Left <= angle && angle < Right;
}
