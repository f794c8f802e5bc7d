/*
 * Picks a pair of camera offsets from the target's position on each fixed step and eases the
 * virtual camera towards it. The side offsets apply only beyond zThreshold and at or past the left
 * or right threshold; elsewhere the defaults hold.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;

namespace Resort.Game.Framework.Focus;

/// <summary>Leans the follow camera's framing towards the island's centre while the player is in a wing.</summary>
public sealed class CameraOffsetController : Behaviour
{
    /// <summary>
    /// Compared with squared distances, so it stands for a gap of 0.00001 units.
    /// </summary>
    private const float SettledDistanceSquared = 1e-10f;

    public Transform? target;
    public VirtualCamera? virtualCamera;
    public Vector3 leftOffset;
    public Vector3 defaultOffset;
    public Vector3 rightOffset;
    /// <summary>
    /// Despite their names, the rotation fields are fed to the camera's LookAtOffset, so they hold
    /// offsets and not angles.
    /// </summary>
    public Vector3 leftRotation;
    public Vector3 defaultRotation;
    public Vector3 rightRotation;
    public float leftThreshold = -7f;
    public float rightThreshold = 7f;
    public float smoothSpeed = 5f;
    public float zThreshold = 8f;

    private Vector3 _targetFollowOffset;
    private Vector3 _targetLookAtOffset;

    protected override void Awake()
    {
        _targetFollowOffset = defaultOffset;
        _targetLookAtOffset = defaultRotation;
    }

    protected override void FixedUpdate()
    {
        if (target is null || virtualCamera is null) return;
        var position = target.Position;
        (_targetFollowOffset, _targetLookAtOffset) = position.Z <= zThreshold ? (defaultOffset, defaultRotation)
            : position.X <= leftThreshold ? (leftOffset, leftRotation)
            : position.X >= rightThreshold ? (rightOffset, rightRotation)
            : (defaultOffset, defaultRotation);
        // The share of the remaining gap closed per step: 0.02 s × 5 gives 0.1. The upper limit of
        // 1 prevents overshooting.
        var t = Math.Clamp(Time.FixedDeltaTime * smoothSpeed, 0f, 1f);
        // Each step closes only part of the gap, so without this cut-off the camera would be
        // written to long after it looks still.
        if (Vector3.DistanceSquared(virtualCamera.FollowOffset, _targetFollowOffset) >= SettledDistanceSquared)
            virtualCamera.FollowOffset = Vector3.Lerp(virtualCamera.FollowOffset, _targetFollowOffset, t);
        if (Vector3.DistanceSquared(virtualCamera.LookAtOffset, _targetLookAtOffset) >= SettledDistanceSquared)
            virtualCamera.LookAtOffset = Vector3.Lerp(virtualCamera.LookAtOffset, _targetLookAtOffset, t);
    }
}
