/*
 * Splits movement between two callbacks that share _movement: Update samples the stick into it
 * each frame, and FixedUpdate turns it into velocity, animation flags and rotation on the physics
 * step. Both check CanMove and the view focus, so a block set between them already holds at the
 * next physics step.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Services;
using Resort.Game.World.Items;

namespace Resort.Game.World.Characters;

/// <summary>Moves the player's body with the joystick: speed follows the stick's deflection, the body turns towards its travel.</summary>
public sealed class PlayerMovement : Behaviour
{
    private const float MovingThreshold = 0.0001f;

    public float moveSpeed = 5f;
    public float rotationSpeed = 15f;
    public float rotationDeadZone = 0.1f;
    public string walkSpeedParameter = "WalkSpeed";

    public bool CanMove { get; set; } = true;

    private Rigidbody? _rb;
    private Vector3 _movement;
    private Joystick? _joystick;
    private AnimationController? _animationController;
    private ActionItemManager? _actionItemManager;
    private bool _tookPlayerParts;

    /// <summary>The input of this frame: the stick's two axes as x and z, zero while movement is blocked.</summary>
    public Vector3 Movement => _movement;

    public bool IsMoving => _movement.LengthSquared() > MovingThreshold;

    public bool IsBusy => !CanMove || IsFocusActive;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (ServiceLocator.HasService<JoystickService>()) _joystick = ServiceLocator.GetService<JoystickService>()!.Joystick;
    }

    protected override void Update()
    {
        // Looked up at the first Update, not in Awake, so the player service can initialize in
        // between. The flag is set before the lookup, which is therefore not repeated even if no
        // player was found.
        if (!_tookPlayerParts)
        {
            _tookPlayerParts = true;
            var player = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;
            _animationController = player?.AnimationController;
            _actionItemManager = player?.ActionItemManager;
        }
        if (_joystick is null || !CanMove || IsFocusActive)
        {
            // Zeroed input makes the next FixedUpdate stop the body; the walk speed parameter
            // keeps its last value, as the write below is skipped.
            _movement = Vector3.Zero;
            return;
        }
        _movement = new Vector3(_joystick.Horizontal, 0f, _joystick.Vertical);
        _animationController?.SetFloat(walkSpeedParameter, _movement.Length());
    }

    protected override void FixedUpdate()
    {
        if (_rb is null) return;
        // Carried over in both branches, so falling goes on while the stick sets only x and z.
        var vertical = _rb.Velocity.Y;
        if (_movement.LengthSquared() > MovingThreshold && CanMove && !IsFocusActive)
        {
            _animationController?.SetBool(AnimationKeys.IsServing, _actionItemManager?.IsServingItem ?? false);
            _animationController?.SetBool(AnimationKeys.IsWalking, true);
            _rb.Velocity = new Vector3(_movement.X * moveSpeed, vertical, _movement.Z * moveSpeed);
            // With the default dead zone of 0.1, a deflection of 0.05 moves the body but leaves
            // its heading alone.
            if (_movement.Length() > rotationDeadZone) RotateSmoothly(_movement);
            return;
        }
        _animationController?.SetBool(AnimationKeys.IsWalking, false);
        _rb.Velocity = new Vector3(0f, vertical, 0f);
    }

    // The view is on something else: the player waits until it comes back.
    private static bool IsFocusActive => ServiceLocator.HasService<TargetFocusService>() && ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive;

    private void RotateSmoothly(Vector3 direction)
    {
        // Atan2 takes x first, so the angle is measured from the z axis: a stick at x 0, z 1 gives
        // 0 degrees, and x 1, z 0 gives 90.
        var heading = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        var target = EulerMath.FromEuler(0f, heading, 0f);
        _rb!.MoveRotation(Quaternion.Slerp(Transform.Rotation, target, Time.FixedDeltaTime * rotationSpeed));
    }
}
