using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A camera set-up the <see cref="CameraBrain"/> can show: it follows a target at a world-space
/// offset and aims straight at another (hard look-at). Without a follow target it stays where its
/// object is; without a look-at target it keeps its object's rotation.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static List<VirtualCamera> EnabledCameras => EngineContext.Current.Registries.VirtualCameras;

    private float _fieldOfView = 60f;

    /// <summary>The enabled camera with the highest priority is shown; among equals the one enabled last.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    /// <summary>Camera position relative to <see cref="Follow"/>, in world axes.</summary>
    public Vector3 FollowOffset { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Point aimed at relative to <see cref="LookAt"/>, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public static IReadOnlyList<VirtualCamera> AllEnabled => EnabledCameras;

    internal long EnableOrder { get; private set; }

    /// <summary>The pose this camera asks for now, from its targets' current positions.</summary>
    public CameraPose State
    {
        get
        {
            var position = Follow is not null ? Follow.Position + FollowOffset : Transform.Position;
            var rotation = Transform.Rotation;
            if (LookAt is not null)
            {
                var direction = LookAt.Position + LookAtOffset - position;
                if (direction.LengthSquared() > 1e-10f) rotation = EulerMath.LookRotation(direction, Vector3.UnitY);
            }
            return new CameraPose(position, rotation, _fieldOfView);
        }
    }

    /// <summary>The highest-priority enabled camera, or none.</summary>
    public static VirtualCamera? FindHighestPriority()
    {
        VirtualCamera? best = null;
        foreach (var camera in EnabledCameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            if (best is null || camera.Priority > best.Priority ||
                (camera.Priority == best.Priority && camera.EnableOrder > best.EnableOrder))
                best = camera;
        }
        return best;
    }

    /// <summary>Moves this camera's own object to its current pose, so children and gizmos follow it.</summary>
    internal CameraPose UpdateState()
    {
        var state = State;
        Transform.Position = state.Position;
        Transform.Rotation = state.Rotation;
        return state;
    }

    protected internal override void OnEnable()
    {
        EnableOrder = ++EngineContext.Current.Registries.VirtualCameraEnableCounter;
        EnabledCameras.Remove(this);
        EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    protected internal override void OnDestroy() => EnabledCameras.Remove(this);
}
