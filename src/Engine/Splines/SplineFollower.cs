using System.Numerics;
using Engine.Logging;

namespace Engine.Splines;

/// <summary>Moves its object along a <see cref="SplinePath"/> at a steady speed, facing the way it travels.</summary>
public sealed class SplineFollower : Behaviour
{
    private SplinePath? _path;
    private SplineDirection _direction = SplineDirection.Forward;
    private bool _follow = true;
    private double _percent;
    private bool _endRaised;

    /// <summary>Raised once when the follower arrives at the end it travels towards: percent 1 forward, 0 backward.</summary>
    public event Action? OnEndReached;

    public SplinePath? Path
    {
        get => _path;
        set
        {
            _path = value;
            _endRaised = false;
        }
    }

    /// <summary>World units per second along the path.</summary>
    public float Speed { get; set; } = 1f;

    public SplineDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            _endRaised = false;
        }
    }

    /// <summary>Whether the follower travels each frame; when off it stays where it is.</summary>
    public bool Follow
    {
        get => _follow;
        set
        {
            if (value && !_follow) _endRaised = false;
            _follow = value;
        }
    }

    /// <summary>Whether the follower turns its object to face along the path.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>Position along the path, 0..1 of its length.</summary>
    public double Percent => _percent;

    /// <summary>Puts the follower at <paramref name="percent"/> of the path at once.</summary>
    public void SetPercent(double percent)
    {
        _percent = Math.Clamp(percent, 0d, 1d);
        _endRaised = false;
        Place();
    }

    /// <summary>Recomputes the path after its points changed.</summary>
    public void Rebuild() => _path?.Rebuild();

    protected internal override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float deltaSeconds)
    {
        if (!_follow || !EngineObject.IsAlive(_path)) return;
        var path = _path!;
        var forward = _direction == SplineDirection.Forward;
        var length = path.Length;
        var step = length > 0f ? Speed * deltaSeconds / length : 1d;
        _percent = Math.Clamp(_percent + (forward ? step : -step), 0d, 1d);
        Place();

        var atEnd = forward ? _percent >= 1d : _percent <= 0d;
        if (!atEnd || _endRaised) return;
        _endRaised = true;
        try
        {
            OnEndReached?.Invoke();
        }
        catch (Exception exception)
        {
            Debug.LogError($"End-reached handler of '{Name}' failed: {exception.Message}");
            Debug.LogException(exception);
        }
    }

    private void Place()
    {
        if (!EngineObject.IsAlive(_path)) return;
        var sample = _path!.Evaluate(_percent);
        Transform.Position = sample.Position;
        if (!ApplyRotation) return;
        var facing = _direction == SplineDirection.Forward ? sample.Tangent : -sample.Tangent;
        if (facing.LengthSquared() > 1e-10f) Transform.Rotation = EulerMath.LookRotation(facing, Vector3.UnitY);
    }
}
