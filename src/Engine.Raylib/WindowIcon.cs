using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>The window's icon: a pink heart drawn in code, with a soft edge and a small highlight.</summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var px = new byte[Size * Size * 4];
        const int samples = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Heart curve (x²+y²−1)³ − x²y³ ≤ 0 over roughly −1.3..1.3, y up.
                        float fx = ((x + (sx + 0.5f) / samples) / Size - 0.5f) * 2.7f;
                        float fy = -((y + (sy + 0.5f) / samples) / Size - 0.54f) * 2.7f;
                        float a = fx * fx + fy * fy - 1f;
                        if (a * a * a - fx * fx * fy * fy * fy <= 0f) inside++;
                    }
                float cover = inside / (float)(samples * samples);
                // Highlight up and to the left of the centre.
                float hx = x - Size * 0.33f, hy = y - Size * 0.32f;
                float shine = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / (Size * 0.12f));
                int i = (y * Size + x) * 4;
                px[i] = 255;
                px[i + 1] = (byte)(92 + (255 - 92) * shine * 0.8f);
                px[i + 2] = (byte)(138 + (255 - 138) * shine * 0.8f);
                px[i + 3] = (byte)(cover * 255f);
            }
        return px;
    }

    public static void Apply()
    {
        var px = Pixels();
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(img);
        }
    }
}
