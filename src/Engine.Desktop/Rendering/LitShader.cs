using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The one scene shader: Lambert diffuse from the directional light, ambient, emission, alpha and reveal.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out float fragLocalY;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragLocalY = vertexPosition.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in float fragLocalY;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform float revealLimit;
        out vec4 finalColor;
        void main()
        {
            if (fragLocalY > revealLimit) discard;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float lambert = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(base.rgb * (ambientColor + lightColor * lambert) + emissionColor, base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _emissionColor;
    private readonly int _revealLimit;
    private Vector3 _currentEmission = new(float.NaN);
    private float _currentReveal = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The scene shader did not compile; OpenGL 3.3 is required.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emissionColor = Raylib.GetShaderLocation(Shader, "emissionColor");
        _revealLimit = Raylib.GetShaderLocation(Shader, "revealLimit");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var unit = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, unit, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw surface values; unchanged ones are not sent again.</summary>
    public void SetSurface(Vector3 emission, float revealLimit)
    {
        if (emission != _currentEmission)
        {
            _currentEmission = emission;
            Raylib.SetShaderValue(Shader, _emissionColor, emission, ShaderUniformDataType.Vec3);
        }
        if (revealLimit != _currentReveal)
        {
            _currentReveal = revealLimit;
            Raylib.SetShaderValue(Shader, _revealLimit, revealLimit, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
