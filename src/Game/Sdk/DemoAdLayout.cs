using MakeoverRun.Engine.UI;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Where the demo network's overlays sit on a screen of a given size, in drawing pixels with the origin at the top
/// left. The drawer and the input handling both use it, so a tap lands where the button is drawn.
/// </summary>
public readonly struct DemoAdLayout
{
    public DemoAdLayout(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Unit = Math.Min(Width, Height) / 20f;
        float close = Unit * 2.2f;
        CloseButton = new Rect(Width - close - Unit * 0.6f, Unit * 0.6f, close, close);
        float cardW = Width * 0.84f;
        float cardH = Math.Min(Height * 0.5f, cardW * 1.1f);
        Card = new Rect((Width - cardW) * 0.5f, (Height - cardH) * 0.45f, cardW, cardH);
        float barH = Math.Max(6f, Unit * 0.5f);
        ProgressBar = new Rect(Card.x, Card.yMax + Unit, Card.width, barH);
        Banner = BannerOf(Width, Height);
    }

    /// <summary>The banner's rectangle alone (as <see cref="Banner"/>), for callers that need nothing else every frame.</summary>
    public static Rect BannerFor(int width, int height) => BannerOf(Math.Max(1, width), Math.Max(1, height));

    private static Rect BannerOf(int width, int height)
    {
        float bannerH = Math.Max(40f, height * 0.07f);
        float bannerW = Math.Min(width, bannerH * 6.4f);
        return new Rect((width - bannerW) * 0.5f, height - bannerH, bannerW, bannerH);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Base size for text and margins.</summary>
    public float Unit { get; }

    public Rect CloseButton { get; }
    public Rect Card { get; }
    public Rect ProgressBar { get; }
    public Rect Banner { get; }

    /// <summary>A touch position (origin bottom-left, y up) in this layout's top-left pixels.</summary>
    public System.Numerics.Vector2 FromTouch(System.Numerics.Vector2 touch) => new(touch.X, Height - 1 - touch.Y);
}
