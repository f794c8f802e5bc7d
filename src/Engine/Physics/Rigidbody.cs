using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A simple body: velocity, gravity, forces and impulses, spin from torques and angular impulses, a ground plane,
/// and push-out from solid colliders. A kinematic body is moved only by script and is never pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingAngularAcceleration;
    private Vector3? _pendingPosition;
    private Quaternion? _pendingRotation;

    public Vector3 Velocity { get; set; }

    public float Mass
    {
        get => field;
        set => field = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
    } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Spin in radians per second about world axes; the axis is the direction, the rate its length.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Lets the body go below the ground plane.</summary>
    public bool IgnoreGroundPlane { get; set; }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / Mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / Mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Turns the spin by a torque about world axes. The body resists as a unit sphere of its mass would, so a
    /// torque or angular impulse changes the spin by itself over the mass.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularAcceleration += torque / Mass; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += torque / Mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step, then resolves overlaps there.</summary>
    public void MovePosition(Vector3 position) => _pendingPosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation) => _pendingRotation = rotation;

    internal List<Collider> SolidColliders { get; private set; } = new();

    internal bool IsSimulated => !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal override void OnAttached() => PhysicsWorld.Register(this);

    protected internal override void OnDetached() => PhysicsWorld.Unregister(this);

    private protected override void ClearEngineState()
    {
        SolidColliders = new List<Collider>();
        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
        _pendingPosition = null;
        _pendingRotation = null;
    }

    /// <summary>Advances velocity and position by one fixed step; true when the body moved.</summary>
    internal bool Integrate(float dt)
    {
        var transform = Transform;
        var rotated = _pendingRotation is not null;
        if (_pendingRotation is { } rotation)
        {
            transform.Rotation = rotation;
            _pendingRotation = null;
        }
        var start = transform.Position;
        var position = start;
        if (IsKinematic)
        {
            if (_pendingPosition is { } target) position = target;
        }
        else
        {
            var velocity = Velocity + _pendingAcceleration * dt;
            if (UseGravity) velocity += Physics.Gravity * dt;
            if (Drag > 0f) velocity /= 1f + Drag * dt;
            position = _pendingPosition ?? position + velocity * dt;
            if (!IgnoreGroundPlane && Physics.HasGroundPlane && position.Y <= Physics.GroundHeight)
            {
                position.Y = Physics.GroundHeight;
                if (velocity.Y < 0f) velocity.Y = 0f;
            }
            Velocity = velocity;
            rotated |= Spin(transform, dt);
        }
        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
        _pendingPosition = null;
        if (position == start) return rotated;
        transform.Position = position;
        return true;
    }

    private bool Spin(Transform transform, float dt)
    {
        var spin = AngularVelocity + _pendingAngularAcceleration * dt;
        if (AngularDrag > 0f) spin /= 1f + AngularDrag * dt;
        AngularVelocity = spin;
        var rate = spin.Length();
        if (!(rate > 0f) || !float.IsFinite(rate)) return false;
        var step = Quaternion.CreateFromAxisAngle(spin / rate, rate * dt);
        // About world axes: the step comes after the current rotation.
        transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(transform.Rotation, step));
        return true;
    }

    /// <summary>Takes the velocity component into a surface out, so a body sliding along a wall keeps its tangent speed.</summary>
    internal void CancelVelocityInto(Vector3 normal)
    {
        var into = Vector3.Dot(Velocity, normal);
        if (into < 0f) Velocity -= normal * into;
    }
}
