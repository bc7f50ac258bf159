using MakeoverRun.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib.UI;

/// <summary>
/// Draws a label's outline in one quad per glyph: the fragment reads the glyph's coverage at the eight offsets the
/// outline is made of and lays the eight copies over each other in one go (same colour, so their order does not
/// matter), where drawing eight shifted copies of every glyph cost eight times the pixels on software GL.
/// Needs empty atlas room around each glyph (<see cref="UiFont.Room"/>) so the samples stay inside the glyph's own cell.
/// </summary>
internal sealed class GlyphOutline : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each copy covers (colour alpha × glyph coverage); eight of them over each other leave 1 − Π(1 − that).
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 reach;
        out vec4 finalColor;
        const vec2 dirs[8] = vec2[8](vec2(1.0, 0.0), vec2(0.70710678, 0.70710678), vec2(0.0, 1.0), vec2(-0.70710678, 0.70710678),
                                     vec2(-1.0, 0.0), vec2(-0.70710678, -0.70710678), vec2(0.0, -1.0), vec2(0.70710678, -0.70710678));
        void main()
        {
            float clear = 1.0;
            for (int d = 0; d < 8; d++) clear *= 1.0 - fragColor.a * texture(texture0, fragTexCoord - dirs[d] * reach).a;
            if (clear > 0.9999) discard;
            finalColor = vec4(fragColor.rgb, 1.0 - clear);
        }
        """;

    private readonly Shader _shader;
    private readonly int _reachAt;
    private bool _disposed;

    private GlyphOutline(Shader shader)
    {
        _shader = shader;
        _reachAt = RL.GetShaderLocation(shader, "reach");
    }

    /// <summary>Compiles the shader; null (with a log line) where the driver refuses it, and outlines are drawn as copies.</summary>
    public static GlyphOutline? TryLoad()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogWarning("The text outline shader did not compile; outlines are drawn as shifted copies.");
            return null;
        }
        return new GlyphOutline(shader);
    }

    /// <summary>Starts drawing outlines <paramref name="reachU"/>×<paramref name="reachV"/> texture units wide; glyph quads follow.</summary>
    public void Begin(float reachU, float reachV)
    {
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _reachAt, new System.Numerics.Vector2(reachU, reachV), ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the quads given since <see cref="Begin"/> and goes back to the default shader.</summary>
    public static void End() => RL.EndShaderMode();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadShader(_shader);
    }
}
