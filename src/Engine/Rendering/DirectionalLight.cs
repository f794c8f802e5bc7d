using System.Numerics;

namespace Engine.Rendering;

/// <summary>The sun: parallel light along the object's forward axis, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Behaviour
{
    private static List<DirectionalLight> Registered => EngineContext.Current.Registries.Lights;

    /// <summary>The first enabled light, which the renderer uses; null when the scene has none.</summary>
    public static DirectionalLight? Main => Registered.Count > 0 ? Registered[0] : null;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = Color.Gray;

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Unit direction the light travels in world space; setting it turns the object.</summary>
    public Vector3 Direction
    {
        get => Transform.Forward;
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            var forward = Vector3.Normalize(value);
            var up = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
            Transform.Rotation = EulerMath.LookRotation(forward, up);
        }
    }

    /// <summary>Light colour times intensity, as the shader adds it.</summary>
    public Vector3 Radiance => new Vector3(Color.R, Color.G, Color.B) * Intensity;

    public Vector3 AmbientRadiance => new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B) * AmbientIntensity;

    protected internal override void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    protected internal override void OnDisable() => Registered.Remove(this);

    protected internal override void OnDestroy() => Registered.Remove(this);
}
