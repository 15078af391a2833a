using System.Numerics;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>The one shader every scene mesh is drawn with: "_Color" times "_MainTex" (with its
/// scale and offset) times the vertex colour, lit by one directional light plus ambient when the
/// mesh has normals, plus "_EmissionColor"; opaque, cut-out or blended by "_Mode".</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        uniform vec4 uvScaleOffset;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord * uvScaleOffset.xy + uvScaleOffset.zw;
            fragNormal = mat3(normalMatrix) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 color;
        uniform vec4 emission;
        uniform int mode;
        uniform int lit;
        uniform vec3 lightTravel;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragUv) * color * fragColor;
            if (mode == 1 && baseColor.a < 0.5) discard;
            vec3 shade = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                shade = ambient + lightColor * max(dot(n, -lightTravel), 0.0);
            }
            finalColor = vec4(baseColor.rgb * shade + emission.rgb, mode >= 2 ? baseColor.a : 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int mvp, normalMatrix, uvScaleOffset, texture0, color, emission, mode, lit, lightTravel, lightColor, ambient;

    public SceneShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile");
        PositionAttribute = Attribute("vertexPosition");
        UvAttribute = Attribute("vertexTexCoord");
        NormalAttribute = Attribute("vertexNormal");
        ColorAttribute = Attribute("vertexColor");
        mvp = Uniform("mvp");
        normalMatrix = Uniform("normalMatrix");
        uvScaleOffset = Uniform("uvScaleOffset");
        texture0 = Uniform("texture0");
        color = Uniform("color");
        emission = Uniform("emission");
        mode = Uniform("mode");
        lit = Uniform("lit");
        lightTravel = Uniform("lightTravel");
        lightColor = Uniform("lightColor");
        ambient = Uniform("ambient");
    }

    public int PositionAttribute { get; }
    public int UvAttribute { get; }
    public int NormalAttribute { get; }
    public int ColorAttribute { get; }

    public void Begin(in SceneLighting lighting)
    {
        Rlgl.EnableShader(shader.Id);
        SetVector3(lightTravel, lighting.Travel);
        SetVector3(lightColor, lighting.Color);
        SetVector3(ambient, lighting.Ambient);
        int slot = 0;
        Rlgl.SetUniform(texture0, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sets the per-draw values. <paramref name="blendMode"/>: 0 opaque, 1 cut-out, 2 blended.</summary>
    public void SetDraw(Matrix4x4 modelViewProjection, Matrix4x4 normalToWorld, Vector4 uvTransform,
        Vector4 baseColor, Vector4 emissionColor, int blendMode, bool lighting)
    {
        Rlgl.SetUniformMatrix(mvp, modelViewProjection);
        Rlgl.SetUniformMatrix(normalMatrix, normalToWorld);
        Rlgl.SetUniform(uvScaleOffset, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(color, &baseColor, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(emission, &emissionColor, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(mode, &blendMode, (int)ShaderUniformDataType.Int, 1);
        int litFlag = lighting ? 1 : 0;
        Rlgl.SetUniform(lit, &litFlag, (int)ShaderUniformDataType.Int, 1);
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib.UnloadShader(shader);

    private void SetVector3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private int Uniform(string name) => Raylib.GetShaderLocation(shader, name);

    private int Attribute(string name)
    {
        int location = Raylib.GetShaderLocationAttrib(shader, name);
        if (location < 0) throw new InvalidOperationException($"the scene shader has no attribute {name}");
        return location;
    }
}
