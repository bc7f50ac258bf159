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
        uniform mat4 mvp;
        // The filter reads texels by their pixel, so no texture coordinate is passed on.
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Tuned for software GL, where each texture read is a gather: the 3×3 neighbourhood is read unfiltered, once,
    // and the two filtered reads along the edge are worked out from it. Both lie within a texel of the middle, so
    // their bilinear weights only reach those nine texels; the pair is symmetric about the middle, which folds
    // their sum into five weights.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 last;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            // Clamped like the filtered reads were, so the border is not an edge against black.
            ivec2 lo = max(p - 1, ivec2(0));
            ivec2 hi = min(p + 1, last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 nw = texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb;
            vec3 ne = texelFetch(texture0, hi, 0).rgb;
            vec3 sw = texelFetch(texture0, lo, 0).rgb;
            vec3 se = texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb;
            float lnw = dot(nw, toLuma);
            float lne = dot(ne, toLuma);
            float lsw = dot(sw, toLuma);
            float lse = dot(se, toLuma);
            float lm = dot(m, toLuma);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            // The two reads sit at ±d texels from the middle.
            vec2 d = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * (1.0 / 6.0);
            vec2 ad = abs(d);
            vec3 n = texelFetch(texture0, ivec2(p.x, hi.y), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, lo.y), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(hi.x, p.y), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(lo.x, p.y), 0).rgb;
            float corner = 0.5 * ad.x * ad.y;
            vec3 a = (1.0 - ad.x) * (1.0 - ad.y) * m
                + 0.5 * ad.x * (1.0 - ad.y) * (e + w)
                + 0.5 * ad.y * (1.0 - ad.x) * (n + s)
                + corner * (d.x * d.y > 0.0 ? ne + sw : nw + se);
            // Flat areas keep their own pixel.
            float edge = step(max(0.05, lmax * 0.125), lmax - lmin);
            finalColor = vec4(mix(m, a, edge), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _lastLoc;
    private RenderTexture2D _target;

    public FxaaPass()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(_shader)) throw new InvalidOperationException("The edge-smoothing shader did not compile on this GL driver.");
        _lastLoc = RL.GetShaderLocation(_shader, "last");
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
        int* last = stackalloc int[2];
        last[0] = _target.Texture.Width - 1;
        last[1] = _target.Texture.Height - 1;
        RL.SetShaderValue(_shader, _lastLoc, last, ShaderUniformDataType.IVec2);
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
