using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Edge smoothing without multisampling: the frame (scene and canvases, which test against the scene's depth) is drawn
/// into an off-screen colour and depth target, then copied to the window through a fast approximate antialiasing
/// filter that blends across high-contrast edges only. On a software renderer this costs a fraction of what 4×
/// multisampling does.
/// </summary>
internal sealed unsafe class FxaaPass : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Tuned for software GL, where texture reads dominate: the neighbourhood is read unfiltered, and the blend along
    // the edge takes two filtered reads.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = dot(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb, toLuma);
            float lne = dot(texelFetch(texture0, p + ivec2(1, 1), 0).rgb, toLuma);
            float lsw = dot(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb, toLuma);
            float lse = dot(texelFetch(texture0, p + ivec2(1, -1), 0).rgb, toLuma);
            float lm = dot(m, toLuma);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            // Flat areas keep their own pixel.
            float edge = step(max(0.05, hi * 0.125), hi - lo);
            finalColor = vec4(mix(m, a, edge), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;

    public FxaaPass()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(_shader)) throw new InvalidOperationException("The edge-smoothing shader did not compile on this GL driver.");
        _texelLoc = RL.GetShaderLocation(_shader, "texel");
    }

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>Starts drawing off screen (the target is made or remade at the window's drawing size).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height) Make(width, height);
        RL.BeginTextureMode(_target);
    }

    /// <summary>Goes on drawing off screen after something switched the target off (a drawer that failed half-way).</summary>
    public void Resume() => RL.BeginTextureMode(_target);

    /// <summary>Back on the window: the frame goes on it through the filter.</summary>
    public void End()
    {
        RL.EndTextureMode();
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _texelLoc, new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height), ShaderUniformDataType.Vec2);
        // Render targets are upside down: draw the source rectangle flipped.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        RL.DrawTextureRec(_target.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    private void Make(int width, int height)
    {
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // A depth texture, not a render buffer: the copy reads it.
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadTexture(depth);
            throw new InvalidOperationException($"The off-screen target for edge smoothing could not be made at {width}x{height}.");
        }
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_target.Texture, Raylib_cs.TextureWrap.Clamp);
    }

    private void Release()
    {
        if (_target.Id == 0) return;
        // Unloads the framebuffer with its colour and depth textures.
        RL.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose()
    {
        Release();
        RL.UnloadShader(_shader);
    }
}
