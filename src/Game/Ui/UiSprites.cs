using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The interface pictures, painted in code from distance functions with soft edges so they stay smooth at any size:
/// coin, vibration on and off, play, heart, star. Made once per process.
/// </summary>
public static class UiSprites
{
    private const int Size = 128;
    // Lazy with locking: the start-up warm-up paints them on workers while the main thread may already ask for one.
    private static readonly Lazy<Sprite> _coin = new(() => Paint("Coin", CoinShape));
    private static readonly Lazy<Sprite> _vibOn = new(() => Paint("VibrationOn", p => Phone(p, true)));
    private static readonly Lazy<Sprite> _vibOff = new(() => Paint("VibrationOff", p => Phone(p, false)));
    private static readonly Lazy<Sprite> _play = new(() => Paint("Play", PlayShape));
    private static readonly Lazy<Sprite> _heart = new(() => Paint("Heart", HeartShape));
    private static readonly Lazy<Sprite> _star = new(() => Paint("Star", StarShape));
    private static readonly Lazy<Sprite> _glow = new(() => Paint("Glow", GlowShape));
    private static readonly Lazy<Sprite> _heartBroken = new(() => Paint("HeartBroken", BrokenHeartShape, 256));

    public static Sprite Coin => _coin.Value;
    public static Sprite VibrationOn => _vibOn.Value;
    public static Sprite VibrationOff => _vibOff.Value;
    public static Sprite Play => _play.Value;
    public static Sprite Heart => _heart.Value;
    public static Sprite Star => _star.Value;
    public static Sprite Glow => _glow.Value;
    public static Sprite HeartBroken => _heartBroken.Value;

    /// <summary>Paints every picture now, each on its own worker (start-up calls this while the window opens).</summary>
    public static void PaintAll()
    {
        Parallel.Invoke(
            () => _ = _coin.Value, () => _ = _vibOn.Value, () => _ = _vibOff.Value, () => _ = _play.Value,
            () => _ = _heart.Value, () => _ = _star.Value, () => _ = _glow.Value, () => _ = _heartBroken.Value);
    }

    // A painter returns the colour at a point of the unit square (-1..1, y up), alpha included.
    // Large pictures get more texels; their edges stay a texel soft.
    [ThreadStatic] private static int _paintSize;

    private static Sprite Paint(string name, Func<Vector2, Color> shader, int size = Size)
    {
        _paintSize = size;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Texture rows run top-down.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                var c = shader(p);
                int i = (y * size + x) * 4;
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
            }
        var tex = new Texture2D(name, size, size, px) { wrapMode = TextureWrap.Clamp };
        return new Sprite(name, tex);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Coverage of a signed distance (negative inside) with a one-texel soft edge.
    private static float Cover(float d) => Math.Clamp(0.5f - d * (_paintSize > 0 ? _paintSize : Size) / 2.4f, 0f, 1f);

    private static Color Over(Color dst, Color src, float coverage)
    {
        float a = src.a * coverage;
        float outA = a + dst.a * (1 - a);
        if (outA <= 0f) return Color.clear;
        return new Color((src.r * a + dst.r * dst.a * (1 - a)) / outA, (src.g * a + dst.g * dst.a * (1 - a)) / outA,
            (src.b * a + dst.b * dst.a * (1 - a)) / outA, outA);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    // Signed distance to a triangle (exact, from the edges).
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(MathF.Min(Segment(p, a, b, 0), Segment(p, b, c, 0)), Segment(p, c, a, 0));
        bool inside = Side(p, a, b) >= 0 && Side(p, b, c) >= 0 && Side(p, c, a) >= 0
                   || Side(p, a, b) <= 0 && Side(p, b, c) <= 0 && Side(p, c, a) <= 0;
        return inside ? -d : d;
    }

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Color CoinShape(Vector2 p)
    {
        var c = Color.clear;
        c = Over(c, UiPalette.GoldDark, Cover(Circle(p, new Vector2(0, -0.05f), 0.9f)));
        c = Over(c, UiPalette.Gold, Cover(Circle(p, new Vector2(0, 0.03f), 0.88f)));
        c = Over(c, Color.FromBytes(0xFF, 0xE0, 0x7A), Cover(MathF.Abs(Circle(p, new Vector2(0, 0.03f), 0.66f)) - 0.05f));
        c = Over(c, Color.FromBytes(0xFF, 0xF1, 0xB8), Cover(StarDistance(p - new Vector2(0, 0.03f), 0.42f)));
        c = Over(c, new Color(1, 1, 1, 0.5f), Cover(Circle(p, new Vector2(-0.42f, 0.45f), 0.12f)));
        return c;
    }

    private static Color Phone(Vector2 p, bool on)
    {
        var c = Color.clear;
        // A disc under the phone, pink when on and greyed when off.
        c = Over(c, new Color(0.23f, 0.1f, 0.2f, 0.25f), Cover(Circle(p, new Vector2(0, -0.07f), 0.9f)));
        c = Over(c, on ? UiPalette.Pink : Color.FromBytes(0xB8, 0xA8, 0xC0), Cover(Circle(p, new Vector2(0, 0.02f), 0.9f)));
        p *= 1.45f;
        var body = on ? Color.white : new Color(1f, 1f, 1f, 0.85f);
        c = Over(c, body, Cover(MathF.Abs(Box(p, Vector2.Zero, new Vector2(0.3f, 0.52f), 0.12f)) - 0.065f));
        c = Over(c, body, Cover(Segment(p, new Vector2(-0.08f, -0.38f), new Vector2(0.08f, -0.38f), 0.035f)));
        if (on)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                c = Over(c, Color.white, Cover(Segment(p, new Vector2(0.5f * s, 0.22f), new Vector2(0.5f * s, -0.22f), 0.05f)));
                c = Over(c, Color.white, Cover(Segment(p, new Vector2(0.7f * s, 0.14f), new Vector2(0.7f * s, -0.14f), 0.05f)));
            }
        }
        else
        {
            c = Over(c, Color.FromBytes(0xFF, 0xE0, 0xE8), Cover(Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f), 0.09f)));
            c = Over(c, Color.white, Cover(Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f), 0.055f)));
        }
        return c;
    }

    private static Color PlayShape(Vector2 p)
    {
        float d = Triangle(p, new Vector2(-0.5f, 0.62f), new Vector2(-0.5f, -0.62f), new Vector2(0.65f, 0f)) - 0.08f;
        return Over(Color.clear, Color.white, Cover(d));
    }

    private static Color HeartShape(Vector2 p) => Over(Color.clear, Color.white, Cover(HeartDistance(p)));

    // The heart split by a zigzag crack, its two halves pushed a little apart and tipped away from each other.
    private static Color BrokenHeartShape(Vector2 p)
    {
        const float gap = 0.045f;
        float crack = CrackX(p.Y);
        bool left = p.X < crack;
        float side = left ? -1f : 1f;
        // Each half turns about the heart's bottom point, away from the crack.
        var pivot = new Vector2(0f, -0.78f);
        float ang = side * 0.09f;
        var q = Rotate(p - pivot, ang) + pivot - new Vector2(side * 0.05f, 0f);
        float heart = HeartDistance(q * 1.08f) / 1.08f;
        // Distance to the crack line, measured across x; the half keeps only its own side of it.
        float toCrack = (q.X - CrackX(q.Y)) * -side;
        float d = MathF.Max(heart, toCrack + gap);
        var c = Over(Color.clear, Color.white, Cover(d));
        // A soft highlight on the upper-left lobe.
        c = Over(c, new Color(1, 1, 1, 0.35f), Cover(MathF.Max(Circle(q, new Vector2(-0.42f, 0.25f), 0.13f), d)));
        return c;
    }

    private static float CrackX(float y)
    {
        // A zigzag from the notch at the top (y 0.55) to the point (y -0.78).
        float t = (0.6f - y) / 1.4f * 4f;
        float tri = MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2f - 0.5f;
        return tri * 0.16f;
    }

    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    private static float HeartDistance(Vector2 p)
    {
        // The classic heart distance: an arc for each lobe over a point at the bottom, in a unit box scaled to fit.
        const float scale = 1.45f;
        var q = new Vector2(MathF.Abs(p.X), p.Y + 0.78f) / scale;
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            float b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * scale;
    }

    private static float StarDistance(Vector2 p, float r)
    {
        // Inside test of a five-pointed star by polygon sides, distance from the nearest edge.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(MathF.Cos(ang) * rr, MathF.Sin(ang) * rr);
        }
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, pts[j], pts[i], 0));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static Color StarShape(Vector2 p) => Over(Color.clear, Color.white, Cover(StarDistance(p, 0.95f) - 0.02f));

    private static Color GlowShape(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Max(0f, 1f - r);
        return new Color(1, 1, 1, a * a);
    }
}
