namespace MakeoverRun.Engine.Rendering;

public enum TextureWrap { Repeat, Clamp }

/// <summary>An RGBA8 image in memory. The window uploads it on first use and again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public TextureWrap wrapMode { get; set; } = TextureWrap.Repeat;
    public bool bilinear { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/> so that the window re-uploads.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void Apply() => Version++;
}
