using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths on the nearest <see cref="NavSurface"/> in game time, turning to face where it goes.
/// Paths are computed at once: <see cref="PathPending"/> is never true after <see cref="SetDestination"/> returns.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArrivalEpsilon = 1e-4f;

    private List<Vector3> _corners = new();
    private int _nextCorner;
    private Vector3 _requestedTarget;
    private int _pathBakeVersion;
    private float _currentSpeed;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Speed gained per second when starting off; 0 reaches full speed at once.</summary>
    public float Acceleration { get; set; }

    /// <summary>Degrees per second the agent turns towards its velocity.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>The agent stops once the rest of its path is this short.</summary>
    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.35f;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset { get; set; }

    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// How carefully the agent would steer round other agents. Agents here do not steer round each other, so this
    /// is only kept for the game to set and read.
    /// </summary>
    public NavAvoidance ObstacleAvoidance { get; set; } = NavAvoidance.High;

    /// <summary>Where the agent is simulated: its object's position.</summary>
    public Vector3 NextPosition
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public bool PathPending => false;

    public bool HasPath { get; private set; }

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Where the current path ends (the requested point, snapped onto the surface).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The agent's current velocity; the next update replaces what is set here.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The velocity the agent wants: full speed towards its next corner.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath || IsArrived()) return Vector3.Zero;
            var direction = Flat(_corners[_nextCorner] - Transform.Position);
            return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) * Speed : Vector3.Zero;
        }
    }

    /// <summary>
    /// Length of the rest of the path; 0 without a path. An agent that stopped within its arrival tolerance of
    /// the stopping distance reads as exactly there, so that "remaining at most the stopping distance" holds.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var total = 0f;
            var from = Transform.Position;
            for (var i = _nextCorner; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - from).Length();
                from = _corners[i];
            }
            return total > StoppingDistance && total <= StoppingDistance + ArrivalEpsilon ? StoppingDistance : total;
        }
    }

    /// <summary>The path's corners, from where it started to the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public NavSurface? Surface { get; private set; }

    /// <summary>Whether the agent is enabled and stands on a walkable cell of some surface, or within its radius of one.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && NavSurface.SamplePosition(Transform.Position, out _, Radius);

    /// <summary>
    /// Plans a path from where the agent stands; false when there is no surface to walk or the agent is inactive.
    /// Asking again for the destination the current path already leads to keeps that path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        if (HasPath && target == _requestedTarget && Surface is { IsBaked: true } current && current.BakeVersion == _pathBakeVersion
            && current.IsActiveAndEnabled)
            return true;
        var position = Transform.Position;
        var surface = NavSurface.Near(position, NearDistance());
        if (surface is null) return false;
        var status = surface.CalculatePath(position, target, _corners);
        if (status == NavPathStatus.Invalid)
        {
            ClearPath();
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        Surface = surface;
        PathStatus = status;
        _requestedTarget = target;
        _pathBakeVersion = surface.BakeVersion;
        Destination = _corners[^1];
        HasPath = true;
        _nextCorner = _corners.Count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        ClearPath();
        Velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>Moves the agent onto the surface at <paramref name="position"/> (snapped) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavSurface.SamplePosition(position, out var hit, NearDistance())) return false;
        ResetPath();
        Surface = hit.Surface;
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>A disabled agent forgets its path, so enabling it again starts from where it then stands.</summary>
    protected internal override void OnDisable() => ResetPath();

    private protected override void ClearEngineState()
    {
        base.ClearEngineState();
        _corners = new List<Vector3>();
        ClearPath();
        Velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>Moves along the path for <paramref name="deltaTime"/> seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (!HasPath || IsStopped || deltaTime <= 0f)
        {
            Velocity = Vector3.Zero;
            _currentSpeed = 0f;
            return;
        }
        var remaining = RemainingDistance;
        if (remaining <= StoppingDistance + ArrivalEpsilon)
        {
            Arrive(remaining);
            return;
        }

        _currentSpeed = Acceleration > 0f ? MathF.Min(Speed, _currentSpeed + Acceleration * deltaTime) : Speed;
        var travel = MathF.Min(_currentSpeed * deltaTime, remaining);
        var start = Transform.Position;
        var position = start;
        if (Surface is { } surface) position.Y = surface.Height + BaseOffset;
        while (travel > 0f && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            var toCorner = Flat(corner - position);
            var distance = toCorner.Length();
            if (distance <= travel)
            {
                position = new Vector3(corner.X, position.Y, corner.Z);
                travel -= distance;
                _nextCorner++;
                continue;
            }
            position += toCorner * (travel / distance);
            travel = 0f;
        }
        if (_nextCorner >= _corners.Count) _nextCorner = _corners.Count - 1;

        Velocity = Flat(position - start) / deltaTime;
        Transform.Position = position;
        if (UpdateRotation) TurnTowards(Velocity, deltaTime);
        if (RemainingDistance <= StoppingDistance + ArrivalEpsilon) Arrive(RemainingDistance);
    }

    private bool IsArrived() => RemainingDistance <= StoppingDistance + ArrivalEpsilon;

    private void Arrive(float remaining)
    {
        Velocity = Vector3.Zero;
        _currentSpeed = 0f;
        // At the very end the path is used up; short of it (a stopping distance) it stays until replaced or reset.
        if (remaining <= ArrivalEpsilon) HasPath = false;
    }

    private void TurnTowards(Vector3 velocity, float deltaTime)
    {
        if (velocity.LengthSquared() < 1e-8f) return;
        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z);
        var target = MathF.Atan2(velocity.X, velocity.Z);
        var delta = MathF.IEEERemainder(target - current, MathF.Tau);
        var maxStep = AngularSpeed * MathF.PI / 180f * deltaTime;
        var yaw = current + Math.Clamp(delta, -maxStep, maxStep);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private void ClearPath()
    {
        _corners.Clear();
        _nextCorner = 0;
        HasPath = false;
    }

    private float NearDistance() => MathF.Max(2f, Radius * 4f);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
