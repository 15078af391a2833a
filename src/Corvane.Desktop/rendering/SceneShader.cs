using System.Numerics;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>The one shader every scene mesh is drawn with: "_Color" times "_MainTex" (with its
/// scale and offset) times the vertex colour, lit by one directional light plus ambient when the
/// mesh has normals, plus "_EmissionColor"; opaque, cut-out or blended by "_Mode". Cut-out materials are drawn
/// with a second program of the same shader that drops their see-through pixels.</summary>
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
            vec4 baseColor = SAMPLE color COLOURED;
            CUT_OUT
            vec3 shade = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                shade = ambient + lightColor * max(dot(n, -lightTravel), 0.0);
            }
            finalColor = vec4(baseColor.rgb * shade + emission.rgb, mode >= 2 ? baseColor.a : 1.0);
        }
        """;

    // Cut-out materials drop their see-through pixels. Only their program holds the discard: a shader that may
    // discard has the depth test run after it on a software GPU, so every hidden pixel of an opaque mesh would be
    // shaded; without it the hidden pixels are dropped before shading.
    private const string CutOutLine = "if (baseColor.a < 0.5) discard;";

    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Mvp, NormalMatrix, UvScaleOffset, Texture0, Color, Emission, Mode, Lit, LightTravel, LightColor, Ambient;

        public Program(bool cutOut, bool textured, bool coloured)
        {
            string fragment = FragmentSource.Replace("CUT_OUT", cutOut ? CutOutLine : "", StringComparison.Ordinal)
                .Replace("SAMPLE", textured ? "texture(texture0, fragUv) *" : "", StringComparison.Ordinal)
                .Replace("COLOURED", coloured ? "* fragColor" : "", StringComparison.Ordinal);
            Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the scene shader did not compile");
            Mvp = Uniform("mvp");
            NormalMatrix = Uniform("normalMatrix");
            UvScaleOffset = Uniform("uvScaleOffset");
            Texture0 = Uniform("texture0");
            Color = Uniform("color");
            Emission = Uniform("emission");
            Mode = Uniform("mode");
            Lit = Uniform("lit");
            LightTravel = Uniform("lightTravel");
            LightColor = Uniform("lightColor");
            Ambient = Uniform("ambient");
        }

        /// <summary>Where the program reads attribute <paramref name="name"/>; -1 when it does not read it.</summary>
        public int Attribute(string name) => Raylib.GetShaderLocationAttrib(Shader, name);

        private int Uniform(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    // A mesh without a texture samples the white one, and one without vertex colours reads white for them, both
    // exactly 1: their programs leave the sample and the colour out.
    private readonly Program solid, untextured, plain, cutOut;
    private Program current;

    public SceneShader()
    {
        solid = new Program(cutOut: false, textured: true, coloured: true);
        untextured = new Program(cutOut: false, textured: false, coloured: true);
        plain = new Program(cutOut: false, textured: false, coloured: false);
        cutOut = new Program(cutOut: true, textured: true, coloured: true);
        current = solid;
        PositionAttribute = Attribute("vertexPosition");
        UvAttribute = Attribute("vertexTexCoord");
        NormalAttribute = Attribute("vertexNormal");
        ColorAttribute = Attribute("vertexColor");
    }

    public int PositionAttribute { get; }
    public int UvAttribute { get; }
    public int NormalAttribute { get; }
    public int ColorAttribute { get; }

    /// <summary>Makes the shader current, with the frame's light.</summary>
    public void Begin(in SceneLighting lighting)
    {
        foreach (Program program in (ReadOnlySpan<Program>)[cutOut, plain, untextured, solid])
        {
            Rlgl.EnableShader(program.Shader.Id);
            SetVector3(program.LightTravel, lighting.Travel);
            SetVector3(program.LightColor, lighting.Color);
            SetVector3(program.Ambient, lighting.Ambient);
            int slot = 0;
            Rlgl.SetUniform(program.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        current = solid;
    }

    /// <summary>Sets the per-draw values (and the program the material needs). <paramref name="blendMode"/>:
    /// 0 opaque, 1 cut-out, 2 blended; <paramref name="textured"/>: false when the white texture is bound;
    /// <paramref name="coloured"/>: false when the mesh has no vertex colours.</summary>
    public void SetDraw(Matrix4x4 modelViewProjection, Matrix4x4 normalToWorld, Vector4 uvTransform,
        Vector4 baseColor, Vector4 emissionColor, int blendMode, bool lighting, bool textured, bool coloured)
    {
        Program p = blendMode == 1 ? cutOut : textured ? solid : coloured ? untextured : plain;
        if (!ReferenceEquals(p, current))
        {
            Rlgl.EnableShader(p.Shader.Id);
            current = p;
        }
        Rlgl.SetUniformMatrix(p.Mvp, modelViewProjection);
        Rlgl.SetUniformMatrix(p.NormalMatrix, normalToWorld);
        Rlgl.SetUniform(p.UvScaleOffset, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Color, &baseColor, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Emission, &emissionColor, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Mode, &blendMode, (int)ShaderUniformDataType.Int, 1);
        int litFlag = lighting ? 1 : 0;
        Rlgl.SetUniform(p.Lit, &litFlag, (int)ShaderUniformDataType.Int, 1);
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        Raylib.UnloadShader(solid.Shader);
        Raylib.UnloadShader(untextured.Shader);
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(cutOut.Shader);
    }

    private static void SetVector3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    // The meshes' vertex arrays are bound to these locations: every program that reads an attribute must read it
    // where the full program does.
    private int Attribute(string name)
    {
        int location = solid.Attribute(name);
        if (location < 0) throw new InvalidOperationException($"the scene shader has no attribute {name}");
        foreach (Program program in (ReadOnlySpan<Program>)[untextured, plain, cutOut])
        {
            int other = program.Attribute(name);
            if (other >= 0 && other != location)
                throw new InvalidOperationException($"the scene shader's programs read {name} at different locations");
        }
        return location;
    }
}
