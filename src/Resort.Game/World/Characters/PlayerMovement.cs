using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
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

    private Rigidbody? rb;
    private Vector3 movement;
    private Joystick? joystick;
    private AnimationController? animationController;
    private ActionItemManager? actionItemManager;
    private bool tookPlayerParts;

    /// <summary>The input of this frame: the stick's two axes as x and z, zero while movement is blocked.</summary>
    public Vector3 Movement => movement;

    public bool IsMoving => movement.LengthSquared() > MovingThreshold;

    public bool IsBusy => !CanMove;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (ServiceLocator.HasService<JoystickService>()) joystick = ServiceLocator.GetService<JoystickService>()!.Joystick;
    }

    protected override void Update()
    {
        if (!tookPlayerParts)
        {
            tookPlayerParts = true;
            var player = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;
            animationController = player?.AnimationController;
            actionItemManager = player?.ActionItemManager;
        }
        if (joystick is null || !CanMove)
        {
            movement = Vector3.Zero;
            return;
        }
        movement = new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        animationController?.SetFloat(walkSpeedParameter, movement.Length());
    }

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        var vertical = rb.Velocity.Y;
        if (movement.LengthSquared() > MovingThreshold && CanMove)
        {
            animationController?.SetBool(AnimationKeys.IsServing, actionItemManager?.IsServingItem ?? false);
            animationController?.SetBool(AnimationKeys.IsWalking, true);
            rb.Velocity = new Vector3(movement.X * moveSpeed, vertical, movement.Z * moveSpeed);
            if (movement.Length() > rotationDeadZone) RotateSmoothly(movement);
            return;
        }
        animationController?.SetBool(AnimationKeys.IsWalking, false);
        rb.Velocity = new Vector3(0f, vertical, 0f);
    }

    private void RotateSmoothly(Vector3 direction)
    {
        var heading = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        var target = EulerMath.FromEuler(0f, heading, 0f);
        rb!.MoveRotation(Quaternion.Slerp(Transform.Rotation, target, Time.FixedDeltaTime * rotationSpeed));
    }
}
