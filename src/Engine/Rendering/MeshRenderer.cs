using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws one built-in primitive of a given size with a material, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour, IRegistrySlot
{
    private static List<MeshRenderer> Registered => EngineContext.Current.Registries.MeshRenderers;

    private int _registryIndex = -1;
    private Material _sharedMaterial = new();
    private bool _ownsMaterial = true;

    /// <summary>Every renderer that is enabled and active in the hierarchy, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Active => Registered;

    public PrimitiveType Primitive { get; set; } = PrimitiveType.Cube;

    /// <summary>Extent of the shape along the local axes (diameter across, height up); the transform scales it further.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a shared one is copied on first access so that changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
            }
            return _sharedMaterial;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Replaces the material's colour for this renderer only, without touching a shared material.</summary>
    public Color? ColorOverride { get; set; }

    public Color EffectiveColor => ColorOverride ?? _sharedMaterial.Color;

    public bool IsTransparent => EffectiveColor.A < 1f;

    /// <summary>Sets shape, size and colour in one go; returns this renderer for chaining.</summary>
    public MeshRenderer Configure(PrimitiveType primitive, Vector3 size, Color color)
    {
        Primitive = primitive;
        Size = size;
        Material.Color = color;
        return this;
    }

    /// <summary>Maps the unit mesh of <see cref="PrimitiveMeshes"/> to world space (row-vector convention).</summary>
    public Matrix4x4 MeshToWorld
    {
        get
        {
            var meshHeight = PrimitiveMeshes.MeshHeight(Primitive, Size);
            var scale = new Vector3(Size.X, Primitive == PrimitiveType.Plane ? 1f : Size.Y / meshHeight, Size.Z);
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
        }
    }

    /// <summary>World position of the shape's centre, used to order transparent surfaces.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    int IRegistrySlot.RegistrySlot
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    protected internal override void OnEnable() => RegistrySlots.Add(Registered, this);

    protected internal override void OnDisable() => RegistrySlots.Remove(Registered, this);

    protected internal override void OnDestroy() => RegistrySlots.Remove(Registered, this);

    // A copy is not in the registry yet, and a material this renderer owned must not become shared with it.
    private protected override void ClearEngineState()
    {
        base.ClearEngineState();
        _registryIndex = -1;
        if (_ownsMaterial) _sharedMaterial = new Material(_sharedMaterial);
    }
}
