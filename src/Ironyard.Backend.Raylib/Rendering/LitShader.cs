using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// The mesh shader: vertex colour times tint, lit per vertex by one directional light with wrapped diffuse
/// (the shadow side fades instead of going flat) plus ambient, and linear distance fog per pixel. Flat-shaded
/// meshes have one normal per face, so per-vertex light is exact and keeps the pixel work small.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 litColor;
        out vec3 worldPos;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float wrapped = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            vec3 light = mix(ambient + lightColor * wrapped, vec3(1.0), unlit);
            vec4 base = vertexColor * colDiffuse;
            litColor = vec4(base.rgb * light, base.a);
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 litColor;
        in vec3 worldPos;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = fogParams.z * clamp((distance(worldPos, viewPos) - fogParams.x) * fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(litColor.rgb, fogColor, fog), litColor.a);
        }
        """;

    private readonly int lightDir, lightColor, ambient, unlit, viewPos, fogColor, fogParams;
    private float currentUnlit = -1f;

    public LitShader()
    {
        Shader = RaylibApi.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is needed).");
        lightDir = RaylibApi.GetShaderLocation(Shader, "lightDir");
        lightColor = RaylibApi.GetShaderLocation(Shader, "lightColor");
        ambient = RaylibApi.GetShaderLocation(Shader, "ambient");
        unlit = RaylibApi.GetShaderLocation(Shader, "unlit");
        viewPos = RaylibApi.GetShaderLocation(Shader, "viewPos");
        fogColor = RaylibApi.GetShaderLocation(Shader, "fogColor");
        fogParams = RaylibApi.GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader { get; }

    /// <summary>Where the per-mesh values go: the matrices and the tint (raylib's own names, found when it loads the shader).</summary>
    public unsafe int MvpLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
    public unsafe int ModelLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
    public unsafe int NormalLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
    public unsafe int TintLocation => Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];

    /// <summary>Per-frame values; light direction and eye are already in the mirrored space.</summary>
    public void SetFrame(in Lighting light, Vector3 lightDirection, Vector3 eye)
    {
        RaylibApi.SetShaderValue(Shader, lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, lightColor, Rgb(light.Color), ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, ambient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, fogColor, Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        var fog = FogRange.From(light);
        RaylibApi.SetShaderValue(Shader, fogParams, new Vector3(fog.Start, fog.InverseLength, fog.Enabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        currentUnlit = -1f;
    }

    public void SetUnlit(bool value)
    {
        float v = value ? 1f : 0f;
        if (v == currentUnlit) return;
        currentUnlit = v;
        RaylibApi.SetShaderValue(Shader, unlit, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => RaylibApi.UnloadShader(Shader);

    private static Vector3 Rgb(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}

/// <summary>Linear fog as both the shader and the CPU-side billboards use it.</summary>
internal readonly record struct FogRange(bool Enabled, float Start, float InverseLength)
{
    public static FogRange From(in Lighting light) =>
        new(light.FogEnabled, light.FogStart, 1f / MathF.Max(light.FogEnd - light.FogStart, 1e-3f));

    /// <summary>0 for no fog, 1 for fully fogged, at a distance from the eye.</summary>
    public float Amount(float distance) => Enabled ? Mathf.Clamp01((distance - Start) * InverseLength) : 0f;
}
