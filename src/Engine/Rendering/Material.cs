using System.Numerics;

namespace MakeoverRun.Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Directional light plus ambient, soft toon steps.</summary>
    Lit,
    /// <summary>Colour and texture only (signs, arrows, effects).</summary>
    Unlit,
    /// <summary>Unlit with alpha blending.</summary>
    Transparent,
}

/// <summary>Surface of a mesh: colour, texture with its scale and offset, and the shader kind.</summary>
public sealed class Material
{
    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.color = color;
        this.shader = shader;
    }

    /// <summary>A copy, as a renderer's own material when one girl is recoloured apart from the others.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        shader = source.shader;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        renderQueue = source.renderQueue;
    }

    public string name { get; set; }
    public Color color { get; set; }
    public ShaderKind shader { get; set; }
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Higher draws later; transparent surfaces default after opaque ones.</summary>
    public int renderQueue { get; set; }

    public override string ToString() => name;
}
