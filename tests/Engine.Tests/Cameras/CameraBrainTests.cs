/*
 * Tests how CameraBrain picks among VirtualCameras, blends between them and writes the result to
 * the real camera. The constructor puts a Camera and the brain on one object and creates two
 * targets, _player and _sight, set well apart so that a switch shows in the position. Tests create
 * virtual cameras with Make, step the host and read the brain's Pose. The frame counts rely on a
 * default step of 1/60 second. ScreenAnchor records what a LateUpdate sees, to check that the
 * camera has moved by then.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Tweens;
using TestSupport;

namespace Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;
    private readonly Transform _player;
    private readonly Transform _sight;

    public CameraBrainTests()
    {
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        _brain = _camera.GameObject.AddComponent<CameraBrain>();
        _player = new GameObject("player").Transform;
        _sight = new GameObject("sight").Transform;
        _sight.Position = new Vector3(20f, 0f, 10f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FollowsWithWorldOffsetAndAimsAtTheLookAtPoint()
    {
        var follow = Make("follow", 10, _player, new Vector3(0f, 18f, -13f), lookAtOffset: new Vector3(0f, 0f, 1.5f));
        follow.FieldOfView = 55f;
        _player.Position = new Vector3(3f, 0f, 4f);
        // Turning the player shows that the offset is in world space: the camera still lands at
        // (3, 0, 4) + (0, 18, -13) = (3, 18, -9).
        _player.EulerAngles = new Vector3(0f, 90f, 0f);
        _host.Step();

        var pose = _brain.Pose;
        AssertNear(new Vector3(3f, 18f, -9f), pose.Position);
        // The aim point is the player plus 1.5 in Z, (3, 0, 5.5); minus the camera position that
        // is (0, -18, 14.5).
        AssertNear(Vector3.Normalize(new Vector3(0f, -18f, 14.5f)), pose.Forward);
        Assert.Equal(55f, pose.FieldOfView);
        Assert.Equal(55f, _camera.FieldOfView);
        AssertNear(pose.Position, _brain.Transform.Position);
        AssertNear(pose.Position, follow.Transform.Position);
        Assert.False(_brain.IsBlending);

        _player.Position = new Vector3(-5f, 0f, 0f);
        // A single step reaches the new place exactly, so following has no smoothing.
        _host.Step();
        AssertNear(new Vector3(-5f, 18f, -13f), _brain.Pose.Position);
    }

    [Fact]
    public void BlendEasesFromThePreviousPoseAndReachesTheTargetAtTheBlendTime()
    {
        _brain.DefaultBlendTime = 0.6f;
        Make("follow", 10, _player, new Vector3(0f, 18f, -13f));
        _host.Step();
        var start = _brain.Pose;

        // Created disabled and enabled afterwards with the same priority of 10, so it wins as the
        // camera enabled last.
        var focus = Make("focus", 10, _sight, new Vector3(0f, 13f, -9.5f), enabled: false);
        focus.FieldOfView = 40f;
        focus.Enabled = true;
        // 18 frames are 0.3 seconds, half of the 0.6 second blend.
        _host.Step(18);
        Assert.True(_brain.IsBlending);
        Assert.Same(focus, _brain.ActiveVirtualCamera);
        Assert.Equal(0.5f, _brain.BlendProgress, 1e-3f);
        // An ease in and out passes the midpoint at half time.
        AssertNear(Vector3.Lerp(start.Position, focus.State.Position, 0.5f), _brain.Pose.Position);
        // Halfway from the first camera's default field of view, 60, to 40.
        Assert.Equal(50f, _camera.FieldOfView, 1e-3f);

        _host.Step(18);
        Assert.False(_brain.IsBlending);
        // After 36 frames the blend is over and the pose equals the target state exactly, not just
        // nearly.
        Assert.Equal(focus.State, _brain.Pose);
        AssertNear(new Vector3(20f, 13f, 0.5f), _brain.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(0f, -13f, 9.5f)), _brain.Transform.Forward);
    }

    [Fact]
    public void HighestPriorityWinsAndTheLatestEnabledBreaksTies()
    {
        var changes = new List<string>();
        // No blending here, so each step shows the chosen camera's own pose.
        _brain.DefaultBlendTime = 0f;
        // Writes "before>now" with "-" for no camera, so "->high" in the expected list means from
        // none to high.
        _brain.ActiveCameraChanged += (now, before) => changes.Add($"{before?.Name ?? "-"}>{now?.Name ?? "-"}");
        var low = Make("low", 5, _player, Vector3.UnitY);
        var high = Make("high", 20, _sight, Vector3.UnitY);
        var other = Make("other", 20, _player, Vector3.UnitZ, enabled: false);
        _host.Step();
        Assert.Same(high, _brain.ActiveVirtualCamera);

        other.Enabled = true;
        _host.Step();
        Assert.Same(other, _brain.ActiveVirtualCamera);

        low.Priority = 30;
        _host.Step();
        Assert.Same(low, _brain.ActiveVirtualCamera);

        // Deactivating the object takes a camera out of the choice just as disabling the component
        // does, which leaves high as the one candidate.
        low.GameObject.SetActive(false);
        other.Enabled = false;
        _host.Step();
        Assert.Same(high, _brain.ActiveVirtualCamera);
        AssertNear(_sight.Position + Vector3.UnitY, _brain.Pose.Position);

        high.Enabled = false;
        _host.Step();
        Assert.Null(_brain.ActiveVirtualCamera);
        // With no camera left, the brain keeps the last pose instead of jumping elsewhere.
        AssertNear(_sight.Position + Vector3.UnitY, _brain.Pose.Position);
        Assert.Equal(["->high", "high>other", "other>low", "low>high", "high>-"], changes);
    }

    [Fact]
    public void FirstCameraIsCutToAndSwitchingMidBlendStartsFromWhereTheViewIs()
    {
        Make("follow", 10, _player, new Vector3(0f, 10f, 0f));
        _host.Step();
        // The first camera has nothing to blend from, so the brain cuts to it even though a blend
        // time applies.
        Assert.False(_brain.IsBlending);

        var a = Make("a", 20, _sight, new Vector3(0f, 10f, 0f));
        _host.Step(18);
        var midway = _brain.Pose.Position;
        var b = Make("b", 30, _player, new Vector3(0f, 20f, 0f));
        _host.Step();
        Assert.True(_brain.IsBlending);
        // One frame into the new blend the view has barely moved from midway. Starting from camera
        // a's full pose instead would show as a jump.
        Assert.True(Vector3.Distance(midway, _brain.Pose.Position) < 0.1f);

        _host.StepSeconds(0.6f);
        Assert.Equal(b.State, _brain.Pose);
        Assert.NotSame(a, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void IgnoringTimeScaleBlendsWhileTheGameIsPaused()
    {
        Make("follow", 10, _player, Vector3.UnitY);
        _host.Step();
        Time.TimeScale = 0f;
        Make("focus", 20, _sight, Vector3.UnitY);
        // Longer than the blend, yet the blend stays unfinished because scaled time does not
        // advance.
        _host.StepSeconds(1f);
        Assert.True(_brain.IsBlending);

        _brain.IgnoreTimeScale = true;
        _host.StepSeconds(0.6f);
        Assert.False(_brain.IsBlending);
    }

    [Fact]
    public void Late_update_places_world_anchored_things_from_this_frames_camera_pose()
    {
        Make("follow", 10, _player, new Vector3(0f, 10f, -8f));
        var anchor = new GameObject("panel").AddComponent<ScreenAnchor>();
        // Must be set before the first step, because LateUpdate reads Target without a null check.
        anchor.Target = _player;
        _player.TweenMove(new Vector3(30f, 0f, 0f), 1f);

        for (var frame = 0; frame < 30; frame++)
        {
            _host.Step();
            // Compared without tolerance: a pose one frame old would differ while the tween moves
            // the player.
            Assert.Equal(_brain.Pose.Position, anchor.SeenCameraPosition);
            // The target sits where this frame's view has it: in the middle column of the screen.
            Assert.Equal(_camera.PixelWidth / 2f, anchor.SeenScreenPoint.X, 2);
        }
        // Guards against an empty pass: 30 frames are half of the one second tween, and with a
        // player standing still the checks above would prove nothing.
        Assert.True(_player.Position.X > 10f);
    }

    /// <summary>
    /// Uses one target for both following and aiming, so with the default lookAtOffset the camera
    /// looks straight at it. Enabled is set before the next step, so a camera made disabled is not
    /// picked in between.
    /// </summary>
    private VirtualCamera Make(string name, int priority, Transform target, Vector3 offset, Vector3 lookAtOffset = default, bool enabled = true)
    {
        var camera = new GameObject(name).AddComponent<VirtualCamera>();
        camera.Enabled = enabled;
        camera.Priority = priority;
        camera.Follow = target;
        camera.FollowOffset = offset;
        camera.LookAt = target;
        camera.LookAtOffset = lookAtOffset;
        return camera;
    }

    /// <summary>
    /// Compares by distance, so the three axes together may be off by less than 0.001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");

    private sealed class ScreenAnchor : Behaviour
    {
        public Transform? Target { get; set; }

        public Vector3 SeenCameraPosition { get; private set; }

        public Vector3 SeenScreenPoint { get; private set; }

        protected internal override void LateUpdate()
        {
            var camera = Camera.Main!;
            SeenCameraPosition = camera.Transform.Position;
            SeenScreenPoint = camera.WorldToScreenPoint(Target!.Position);
        }
    }
}
