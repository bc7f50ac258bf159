using MakeoverRun.Engine.Rendering;
namespace MakeoverRun.Engine.UI;

/// <summary>
/// A sprite (or a plain shape when there is none) stretched over the rectangle. Filled images show only
/// <see cref="fillAmount"/> of themselves, cut horizontally, vertically or radially.
/// Without a sprite, <see cref="cornerRadius"/> rounds the shape (half the shorter side makes a circle or a pill).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for sprite-less shapes (and for sprites, to round their corners off).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Optional second colour: a shape blends from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom { get; set; }

    /// <summary>A soft copy of the shape drawn under it when its alpha is above zero.</summary>
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>Offset of the shadow in canvas units (y up).</summary>
    public System.Numerics.Vector2 shadowOffset { get; set; } = new(0f, -6f);

    /// <summary>The fill actually drawn: 1 for simple images.</summary>
    public float visibleFill => type == ImageType.Filled ? _fillAmount : 1f;
}
