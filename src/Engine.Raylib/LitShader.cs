/*
 * Holds the GLSL sources of the scene shader, builds the GPU program from them and looks up the
 * locations of its uniforms. The constructor does all of this once, so it needs a live GL context;
 * afterwards the drawing code sets uniforms through the stored locations. The vertex stage hands
 * world position and normal to the fragment stage, which computes light, rim and fog from them.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>The scene shader: a directional light and ambient in soft toon bands, plus unlit and transparent modes.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib binds the vertex attributes, mvp, matModel and matNormal by these exact names when it
    /// loads the shader. The normal is transformed with w = 0 so that translation does not touch
    /// it. texTransform holds the texture scale in xy and the offset in zw.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus, and must have unit length
    /// because the band thresholds are cosines. Facing 0.05 gives 0.33 * 0.5 = 0.165, and 0.7 gives
    /// 0.33 + 0.12 = 0.45. litAmount 0 shows the plain base colour and 1 the lit one; fog changes
    /// the colour but not the alpha.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float litAmount;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            // Two soft steps instead of a smooth ramp: the toon look, without hard aliasing at the edges.
            float band = 0.33 * smoothstep(0.0, 0.1, ndl) + 0.12 * smoothstep(0.5, 0.6, ndl);
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.12;
            vec3 lit = base.rgb * (ambient + lightColor * band) + lightColor * rim;
            vec3 col = mix(base.rgb, lit, litAmount);
            // fogColor.a is 0 when fog is off.
            float fog = fogColor.a * smoothstep(fogRange.x, fogRange.y, length(viewPos - fragPosition));
            finalColor = vec4(mix(col, fogColor.rgb, fog), base.a);
        }
        """;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The scene shader did not compile on this GL driver.");
        // Locs is a pointer to the shader's location table, so this write lands in the table even
        // though the property returns a copy of the struct.
        unsafe { Shader.Locs[(int)ShaderLocationIndex.VectorView] = RL.GetShaderLocation(Shader, "viewPos"); }
        // Lookups go by name and give -1 for a uniform the linked program lacks, so a rename in
        // the sources must be repeated here.
        TexTransformLoc = RL.GetShaderLocation(Shader, "texTransform");
        LightDirLoc = RL.GetShaderLocation(Shader, "lightDir");
        LightColorLoc = RL.GetShaderLocation(Shader, "lightColor");
        AmbientLoc = RL.GetShaderLocation(Shader, "ambient");
        ViewPosLoc = RL.GetShaderLocation(Shader, "viewPos");
        LitAmountLoc = RL.GetShaderLocation(Shader, "litAmount");
        FogColorLoc = RL.GetShaderLocation(Shader, "fogColor");
        FogRangeLoc = RL.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }
    public int TexTransformLoc { get; }
    public int LightDirLoc { get; }
    public int LightColorLoc { get; }
    public int AmbientLoc { get; }
    public int ViewPosLoc { get; }
    public int LitAmountLoc { get; }
    public int FogColorLoc { get; }
    public int FogRangeLoc { get; }

    /// <summary>
    /// Must run while the window's GL context still exists.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
