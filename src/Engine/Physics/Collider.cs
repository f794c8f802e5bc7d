using System.Numerics;

namespace Engine.Physics;

/// <summary>Base of every collider shape; trigger colliders report contact without blocking.</summary>
public abstract class Collider : Component
{
    private int _shapeVersion;
    private int _syncedShapeVersion = -1;
    private int _syncedTransformVersion = -1;
    private int _syncedBodyVersion = -1;
    private Rigidbody? _attachedRigidbody;
    private WorldShape _shape;
    private Bounds _bounds;

    /// <summary>A trigger reports contacts and blocks nothing; contacts need a trigger on at least one side.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A disabled collider takes part in no query and no contact; contacts it had end with an exit.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => field;
        set { field = value; ShapeChanged(); }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>The body this collider moves with: one on this object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Refresh();
            return _attachedRigidbody;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        if (_shape.Kind == ShapeKind.Box) return _shape.ClosestPointOnBox(position);
        var core = ShapeMath.ClosestPointOnSegment(position, _shape.SegmentStart, _shape.SegmentEnd);
        var offset = position - core;
        var distance = offset.Length();
        return distance <= _shape.Radius ? position : core + offset * (_shape.Radius / distance);
    }

    /// <summary>Whether a ray meets this collider within <paramref name="maxDistance"/>, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PhysicsWorld.IsLive(this)) return false;
        Refresh();
        if (!ShapeMath.Raycast(_shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit { Collider = this, Distance = distance, Normal = normal, Point = ray.GetPoint(distance) };
        return true;
    }

    internal int Id { get; set; }

    /// <summary>The body resolved at the last refresh.</summary>
    internal Rigidbody? Body => _attachedRigidbody;

    internal ref readonly WorldShape Shape => ref _shape;

    internal Bounds WorldBounds => _bounds;

    internal GridSlot Slot;

    internal int QueryStamp;

    /// <summary>Resolves the shape against the current transform.</summary>
    internal abstract WorldShape BuildWorldShape(Transform transform);

    protected void ShapeChanged() => _shapeVersion++;

    protected internal override void OnAttached() => PhysicsWorld.Register(this);

    protected internal override void OnDetached() => PhysicsWorld.Unregister(this);

    private protected override void ClearEngineState()
    {
        Id = 0;
        Slot = default;
        QueryStamp = 0;
        _syncedShapeVersion = -1;
        _syncedTransformVersion = -1;
        _syncedBodyVersion = -1;
        _attachedRigidbody = null;
    }

    /// <summary>Recomputes the world shape when the transform, the shape or the body set changed; true when it did.</summary>
    internal bool Refresh()
    {
        var transform = Transform;
        var bodyVersion = PhysicsWorld.BodyVersion;
        if (bodyVersion != _syncedBodyVersion || transform.Version != _syncedTransformVersion)
        {
            _attachedRigidbody = GameObject.GetComponentInParent<Rigidbody>();
            _syncedBodyVersion = bodyVersion;
        }
        if (transform.Version == _syncedTransformVersion && _shapeVersion == _syncedShapeVersion) return false;
        _shape = BuildWorldShape(transform);
        _bounds = _shape.ComputeBounds();
        _syncedTransformVersion = transform.Version;
        _syncedShapeVersion = _shapeVersion;
        return true;
    }

    /// <summary>Moves the cached shape along with its body during push-out, without waiting for a full refresh.</summary>
    internal void Translate(Vector3 delta)
    {
        _shape.Center += delta;
        _shape.SegmentStart += delta;
        _shape.SegmentEnd += delta;
        _bounds = new Bounds(_bounds.Center + delta, _bounds.Extents);
    }
}
