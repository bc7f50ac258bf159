namespace MakeoverRun.Engine.Rendering;

/// <summary>A picture for the interface: a texture, optionally a sub-rectangle of it (pixels, origin top-left).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture) : this(name, texture, 0, 0, texture.width, texture.height) { }

    public Sprite(string name, Texture2D texture, int x, int y, int w, int h)
    {
        this.name = name;
        this.texture = texture;
        X = x; Y = y; Width = w; Height = h;
    }

    public string name { get; }
    public Texture2D texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}
