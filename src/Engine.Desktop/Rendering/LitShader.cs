using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The scene shader, drawn instanced: each instance brings its model matrix, colour, emission and reveal limit; the
/// light is Lambert diffuse from the directional light plus ambient. Made in two forms: the clipping one cuts a mesh
/// above its reveal limit; the plain one never discards, so that the rasteriser can test depth before shading.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceModel;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out float fragLocalY;
        out vec4 fragColor;
        out vec4 fragEmission;
        void main()
        {
            mat3 linear = mat3(instanceModel);
            // For rotation times scale, the inverse transpose is the matrix itself over the squared scales.
            vec3 scaleSquared = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scaleSquared, vec3(1e-12)));
            fragTexCoord = vertexTexCoord;
            fragLocalY = vertexPosition.y;
            fragColor = instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProjection * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in float fragLocalY;
        in vec4 fragColor;
        in vec4 fragEmission;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            CLIP
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            float lambert = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(base.rgb * (ambientColor + lightColor * lambert) + fragEmission.rgb, base.a);
        }
        """;

    private readonly int _viewProjection;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;

    public LitShader(bool clipping)
    {
        Clipping = clipping;
        var fragment = FragmentSource.Replace("CLIP", clipping ? "if (fragLocalY > fragEmission.w) discard;" : "", StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The scene shader did not compile; OpenGL 3.3 is required.");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        ModelLocation = (uint)Raylib.GetShaderLocationAttrib(Shader, "instanceModel");
        ColorLocation = (uint)Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        EmissionLocation = (uint)Raylib.GetShaderLocationAttrib(Shader, "instanceEmission");
    }

    public Shader Shader { get; }

    /// <summary>True for the form that discards what lies above an instance's reveal limit.</summary>
    public bool Clipping { get; }

    /// <summary>First of the four consecutive attribute locations of the model matrix's columns.</summary>
    public uint ModelLocation { get; }

    public uint ColorLocation { get; }

    public uint EmissionLocation { get; }

    public void SetView(Matrix4x4 viewProjection) =>
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.SetShaderValueMatrix(Shader, _viewProjection, Matrix4x4.Transpose(viewProjection));

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var unit = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, unit, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
