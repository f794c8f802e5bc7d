namespace Engine.Particles;

/// <summary>Where particles are born and which way they start moving. Cone and hemisphere open along the emitter's up (+Y).</summary>
public enum EmitterShape
{
    /// <summary>Inside a ball of the shape radius, moving straight outwards.</summary>
    Sphere,

    /// <summary>Inside the upper half of that ball, moving outwards and upwards.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius, moving up within the cone angle.</summary>
    Cone,
}
