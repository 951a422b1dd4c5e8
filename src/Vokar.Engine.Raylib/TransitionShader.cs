using Raylib_cs;
using RL = Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The full-screen cover the picture passes through when the runtime has a screen material. "_Cutoff" 0
/// shows the picture, 1 covers it entirely with "_Color"; in between, the cover grows over the pixels whose
/// "_TransitionTex" brightness lies below the cutoff (with a narrow soft edge), or fades evenly without a
/// pattern texture.
/// </summary>
public sealed class TransitionShader : IDisposable
{
    /// <summary>Width of the soft edge, in pattern brightness.</summary>
    public const float SoftEdge = 0.06f;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Cutoff;
        uniform vec4 _Color;
        uniform sampler2D _TransitionTex;
        uniform int _HasPattern;
        uniform float _Soft;
        out vec4 finalColor;

        void main()
        {
            vec4 picture = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float cover;
            if (_Cutoff <= 0.0) cover = 0.0;
            else if (_Cutoff >= 1.0) cover = 1.0;
            else if (_HasPattern == 1)
            {
                // The render target is stored bottom row first; the pattern image top row first.
                vec3 p = texture(_TransitionTex, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)).rgb;
                float brightness = dot(p, vec3(0.299, 0.587, 0.114));
                // Threshold scaled so the soft edge has left the brightest pixels by cutoff 1.
                float threshold = _Cutoff * (1.0 + _Soft);
                cover = 1.0 - smoothstep(threshold - _Soft, threshold, brightness);
            }
            else cover = _Cutoff;
            cover *= _Color.a;
            vec3 rgb = cover >= 1.0 ? _Color.rgb : mix(picture.rgb, _Color.rgb, cover);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int cutoffLoc;
    private readonly int colorLoc;
    private readonly int patternLoc;
    private readonly int hasPatternLoc;
    private readonly int softLoc;

    /// <summary>Compiles the shader (needs an open window).</summary>
    public TransitionShader()
    {
        shader = Load();
        valid = RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        cutoffLoc = RL.GetShaderLocation(shader, "_Cutoff");
        colorLoc = RL.GetShaderLocation(shader, "_Color");
        patternLoc = RL.GetShaderLocation(shader, "_TransitionTex");
        hasPatternLoc = RL.GetShaderLocation(shader, "_HasPattern");
        softLoc = RL.GetShaderLocation(shader, "_Soft");
    }

    private static unsafe Shader Load()
    {
        // The default vertex shader is kept (null source); only the fragment stage is ours.
        var source = System.Text.Encoding.UTF8.GetBytes(FragmentSource + "\0");
        fixed (byte* fs = source) return RL.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    /// <summary>False when the driver refused the shader; the picture is then drawn without it.</summary>
    public bool valid { get; }

    /// <summary>Starts drawing through the shader with the material's values; pair with <see cref="End"/>.</summary>
    public void Begin(Material material, GpuTexture? pattern)
    {
        RL.BeginShaderMode(shader);
        var cutoff = material.GetFloat("_Cutoff");
        var color = material.GetColor("_Color");
        RL.SetShaderValue(shader, cutoffLoc, cutoff, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, colorLoc, new System.Numerics.Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, softLoc, SoftEdge, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, hasPatternLoc, pattern != null ? 1 : 0, ShaderUniformDataType.Int);
        if (pattern is { } p) RL.SetShaderValueTexture(shader, patternLoc, p);
    }

    public void End() => RL.EndShaderMode();

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
    }
}
