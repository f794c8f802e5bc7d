/*
 * Drives a PoseRig through its Animator's parameters and checks the pose state and part transforms
 * that come out. The test runner makes a new instance per case, so each one gets its own headless
 * host and figure from the constructor. Tests set bools, floats or triggers, step the host to
 * advance animation time, and read the result with Evaluate. The two tests that look at transforms
 * read them between PoseRig.ApplyAll and RestoreAll, because the pose sits on the parts only
 * between those calls.
 */
using System.Numerics;
using Engine.Animation;
using TestSupport;

namespace Engine.Tests.Animation;

public sealed class PoseRigTests : IDisposable
{
    /// <summary>
    /// Walk, Gather and Carry come out of Evaluate as separate flags that can hold together, while
    /// Lie, Sit, Swim and Dive come out as the single Stance. With isSwimming and isSleeping both
    /// on, Swim wins although Lie is mapped earlier.
    /// </summary>
    private static readonly PoseMap Map = new PoseMap()
        .Map("IsWalking", Pose.Walk).WalkSpeedFrom("WalkSpeed")
        .Map("IsGathering", Pose.Gather)
        .Map("IsServing", Pose.Carry)
        .Map("isSleeping", Pose.Lie)
        .Map("isSunbedDrink", Pose.Sit)
        .Map("isSwimming", Pose.Swim)
        .Map("Dive", Pose.Dive)
        .Map("Jump", Pose.Celebrate)
        .Map("IsOpen", Pose.Open);

    private readonly HeadlessHost _host = new();
    private readonly PoseRig _rig;
    private readonly Animator _animator;

    public PoseRigTests()
    {
        // Field initializers run before this body, so the host already exists when the figure is
        // created.
        _rig = Figure.Create("Guest", Map, Color.Blue, Color.White);
        _animator = _rig.Animator!;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", null, false, false, false)]
    [InlineData("IsWalking", null, true, false, false)]
    [InlineData("IsWalking IsServing", null, true, true, false)]
    [InlineData("IsGathering", null, false, false, true)]
    [InlineData("isSleeping", Pose.Lie, false, false, false)]
    [InlineData("isSunbedDrink", Pose.Sit, false, false, false)]
    [InlineData("isSwimming isSleeping", Pose.Swim, false, false, false)]
    [InlineData("NotMapped", null, false, false, false)]
    public void The_state_is_read_from_the_mapped_parameters(string bools, Pose? stance, bool walking, bool carrying, bool gathering)
    {
        foreach (var name in bools.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _animator.SetBool(name, true);
        _host.Step();

        var state = _rig.Evaluate();

        Assert.Equal((stance, walking, carrying, gathering), (state.Stance, state.Walking, state.Carrying, state.Gathering));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_walk_speed_comes_from_the_mapped_float_clamped_and_full_without_it(float? speed, float expected)
    {
        _animator.SetBool("IsWalking", true);
        // A null speed leaves WalkSpeed unset, which must read as a full 1. NaN has its own case
        // because comparisons with it are false, so an ordinary clamp would let it through.
        if (speed is { } value) _animator.SetFloat("WalkSpeed", value);
        Assert.Equal(expected, _rig.Evaluate().WalkSpeed);
    }

    [Fact]
    public void A_trigger_plays_its_one_shot_once_for_a_second_of_animation_time()
    {
        _animator.SetTrigger("Dive");
        // The step consumes the trigger, yet the stance must go on playing without it.
        _host.Step();
        Assert.Equal(Pose.Dive, _rig.Evaluate().Stance);
        Assert.False(_animator.IsTriggerSet("Dive"));

        _host.StepSeconds(0.5f);
        Assert.InRange(_rig.Evaluate().StanceProgress, 0.45f, 0.55f);
        // At speed 0 the 2 s that follow add nothing to the one-shot's time. It stays near 0.5
        // until the later 0.6 s takes it to about 1.1, past its one second.
        _animator.Speed = 0f;
        _host.StepSeconds(2f);
        Assert.Equal(Pose.Dive, _rig.Evaluate().Stance);

        _animator.Speed = 1f;
        _host.StepSeconds(0.6f);
        Assert.Null(_rig.Evaluate().Stance);
    }

    [Fact]
    public void The_gathering_swing_lands_on_the_hit_event()
    {
        _animator.AddTimedEvent(TimedAnimationEvent.WhileBool("IsGathering", "Hit", 0.8f, phase: 0.4f));
        var atHits = new List<float>();
        // Progress is sampled inside the callback, so it belongs to the very frame that raised the
        // hit.
        _animator.AddEventListener("Hit", _ => atHits.Add(_rig.Evaluate().SwingProgress));
        _animator.SetBool("IsGathering", true);

        _host.StepSeconds(3f);

        // Three seconds hold three whole 0.8 s cycles and 0.6 s of a fourth, far enough in for a
        // fourth hit.
        Assert.Equal(4, atHits.Count);
        // At the hit the swing has just passed its strike; one frame is 1/48 of the 0.8 s cycle.
        Assert.All(atHits, progress => Assert.InRange(progress, 0f, 1f / 48f + 1e-3f));
    }

    [Fact]
    public void A_walk_moves_the_legs_while_drawn_and_puts_every_part_back_exactly()
    {
        var leftLeg = _rig.GetPart(PoseRole.LeftLeg)!;
        var rightLeg = _rig.GetPart(PoseRole.RightLeg)!;
        var rest = (leftLeg.LocalRotation, rightLeg.LocalRotation, _rig.Transform.LocalPosition);
        _animator.SetBool("IsWalking", true);
        _host.StepSeconds(0.15f);

        PoseRig.ApplyAll();
        // The directions must be read before RestoreAll, which puts the legs back at rest.
        var swungLeft = leftLeg.Forward;
        var swungRight = rightLeg.Forward;
        PoseRig.RestoreAll();

        // Opposite legs swing opposite ways about the hips.
        Assert.True(swungLeft.Y * swungRight.Y < 0, $"{swungLeft} {swungRight}");
        // Compared without tolerance, so a restore that left even a rounding error would fail
        // here.
        Assert.Equal(rest, (leftLeg.LocalRotation, rightLeg.LocalRotation, _rig.Transform.LocalPosition));
    }

    [Fact]
    public void Lying_turns_the_whole_figure_onto_its_back_and_a_door_swings_open_over_time()
    {
        _animator.SetBool("isSleeping", true);
        var door = new GameObject("Door");
        door.Transform.SetParent(_rig.Transform, worldPositionStays: false);
        _rig.Bind(PoseRole.Door, door.Transform);
        _animator.SetBool("IsOpen", true);
        _host.StepSeconds(0.25f);
        // Half open after 0.25 s means about 0.5 s for the full swing. The next 0.5 s overshoots
        // that, and Opening must stop at exactly 1.
        Assert.InRange(_rig.Evaluate().Opening, 0.45f, 0.55f);
        _host.StepSeconds(0.5f);

        PoseRig.ApplyAll();
        var up = _rig.Transform.Up;
        // The door is a child of the figure, so its world direction carries the lying turn as well
        // as its own swing.
        var doorForward = door.Transform.Forward;
        PoseRig.RestoreAll();

        Assert.Equal(1f, _rig.Evaluate().Opening);
        Assert.Equal(-1f, up.Z, 3);
        Assert.Equal(-1f, doorForward.X, 3);
        Assert.Equal(Vector3.UnitY, _rig.Transform.Up);
    }
}
