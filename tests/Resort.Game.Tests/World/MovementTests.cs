/*
 * Drives the player with a simulated stick or key in a running game and checks position, facing
 * and animator state after stepped game time. xUnit builds a new instance for each test, so the
 * constructor runs each time: it starts the game, then attaches the stick to its host and sets the
 * player on open ground. The speed tests let the motion run for a moment, note the position and
 * measure only the stretch that follows.
 */
using System.Numerics;
using Resort.Game.Tests.Support;
using Resort.Game.World.Characters;

namespace Resort.Game.Tests.World;

public class MovementTests : IDisposable
{
    // Open beach south of the reception: nothing to gather or bump into within reach.
    private static readonly Vector3 OpenBeach = new(0, 0, -8);

    private readonly GameHost _game = new();
    private readonly StickDriver _stick;

    public MovementTests()
    {
        _game.StartGame();
        _stick = new StickDriver(_game.Host);
        WorldProbe.Place(OpenBeach);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0.05f, 0.25f, false)]
    [InlineData(0.2f, 1f, true)]
    [InlineData(1f, 5f, true)]
    public void Speed_follows_the_deflection_and_the_body_turns_only_past_the_dead_zone(float deflection, float speed, bool turns)
    {
        _stick.Hold(new Vector2(deflection, 0));
        // This half second stays out of the measurement. The expected distance is 5 units a second
        // times the deflection, so 0.2 covers 1 unit in the next second, within 3 percent.
        _game.StepSeconds(0.5f);
        var before = WorldProbe.PlayerPosition;

        _game.StepSeconds(1f);

        var moved = WorldProbe.PlayerPosition - before;
        Assert.Equal(speed, moved.X, speed * 0.03f);
        Assert.Equal(0f, moved.Z, 0.001f);
        Assert.True(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsWalking));
        Assert.Equal(deflection, WorldProbe.PlayerAnimator.GetFloat("WalkSpeed"), 0.001f);
        var yaw = WorldProbe.PlayerYaw;
        // A push toward +X means a yaw of 90. At 0.05 the player still walks but keeps yaw 0.
        if (turns) Assert.Equal(90f, yaw, 1f);
        else Assert.Equal(0f, yaw, 0.001f);
    }

    [Fact]
    public void Keys_walk_at_full_speed()
    {
        _stick.Ui.Pointer.PressKey(Engine.Input.KeyCode.W);
        _game.StepSeconds(0.5f);
        var before = WorldProbe.PlayerPosition;

        _game.StepSeconds(1f);

        Assert.Equal(5f, WorldProbe.PlayerPosition.Z - before.Z, 0.15f);
    }

    [Fact]
    public void Clearing_can_move_holds_the_player_still_and_keeps_the_last_walk_speed()
    {
        var movement = WorldProbe.Player.PlayerMovement!;
        _stick.Hold(new Vector2(0, 0.6f));
        _game.StepSeconds(0.3f);

        movement.CanMove = false;
        // Two steps pass before the resting position is read, so the stop has taken effect by
        // then.
        _game.Step(2);
        var held = WorldProbe.PlayerPosition;
        _game.StepSeconds(0.5f);

        Assert.Equal(held, WorldProbe.PlayerPosition);
        Assert.Equal(Vector3.Zero, movement.Movement);
        Assert.False(movement.IsMoving);
        Assert.True(movement.IsBusy);
        Assert.False(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsWalking));
        Assert.Equal(0.6f, WorldProbe.PlayerAnimator.GetFloat("WalkSpeed"), 0.001f);

        movement.CanMove = true;
        _game.StepSeconds(0.3f);
        // The stick is still held, so restoring the flag is enough. At 0.6 deflection, 0.3 seconds
        // cover about 0.9 units.
        Assert.True(WorldProbe.PlayerPosition.Z > held.Z + 0.5f);
    }

    [Fact]
    public void The_shore_and_buildings_stop_the_player_and_the_camera_follows()
    {
        WorldProbe.Place(new Vector3(0, 0, 10));
        // Two unhindered seconds at 5 units a second would end near z 20, so stopping below 12.8
        // takes an obstacle.
        _stick.Walk(new Vector2(0, 1), 2f);
        Assert.InRange(WorldProbe.PlayerPosition.Z, 11f, 13.1f - 0.3f);

        WorldProbe.Place(new Vector3(-5, 0, -10));
        _stick.Walk(new Vector2(0, -1), 4f);
        Assert.InRange(WorldProbe.PlayerPosition.Z, -20.5f, -17f);

        var camera = Engine.Rendering.Camera.Main!.Transform.Position;
        Assert.Equal(WorldProbe.PlayerPosition + new Vector3(0, 18, -13), camera, new Vector3Comparer(0.05f));
    }
}
