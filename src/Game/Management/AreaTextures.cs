using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Management;

/// <summary>Pictures the area draws with, made in code: pad frames, the guidance chevrons.</summary>
public static class AreaTextures
{
    /// <summary>A rounded square frame with a soft inner fill; <paramref name="glow"/> brightens it for the highlight.</summary>
    public static Texture2D PadFrame(string name, Color rim, Color fill, bool glow)
    {
        const int n = 64;
        var t = new Texture2D(name, n, n) { wrapMode = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                // Distance to a rounded square of half-size 0.8 and corner radius 0.2.
                float qx = MathF.Max(MathF.Abs(u) - 0.6f, 0f), qy = MathF.Max(MathF.Abs(v) - 0.6f, 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - 0.3f;
                Color c;
                if (d > 0.06f) c = Color.clear;
                else if (d > -0.08f) c = glow ? Color.Lerp(rim, Color.white, 0.45f) : rim;
                else
                {
                    bool stripe = ((int)((u + v + 4f) * 6f) & 1) == 0;
                    c = stripe ? fill : Color.Lerp(fill, Color.white, glow ? 0.35f : 0.15f);
                    c = c.WithAlpha(glow ? 0.95f : 0.8f);
                }
                Set(t, x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>One chevron pointing along +v; repeated along the guidance strip.</summary>
    public static Texture2D Chevron()
    {
        const int n = 32;
        var t = new Texture2D("GuideChevron", n, n) { wrapMode = TextureWrap.Repeat };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = MathF.Abs((x + 0.5f) / n * 2f - 1f), v = (y + 0.5f) / n;
                float band = v - (1f - u) * 0.5f;
                bool on = band > 0.25f && band < 0.55f && u < 0.9f;
                Set(t, x, y, on ? Color.FromHex("#FFFFFF") : Color.FromHex("#4FC3F7").WithAlpha(0.35f));
            }
        t.Apply();
        return t;
    }

    private static void Set(Texture2D t, int x, int y, Color c) =>
        t.SetPixel(x, y, B(c.r), B(c.g), B(c.b), B(c.a));

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
