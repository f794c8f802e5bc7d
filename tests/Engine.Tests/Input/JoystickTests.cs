/*
 * Exercises the on-screen joystick through pointer drags, movement keys and simulated drags, and
 * checks both the axes it reports and where its base and knob are drawn. The constructor builds a
 * canvas with a drag area, a base, a knob and a separate button, then steps once so the layout is
 * ready. Input reaches the stick only when a frame runs, so tests step the host after moving the
 * pointer or pressing a key. Positions are given in screen pixels, but sizes are in canvas units
 * of half a pixel.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Input;

public sealed class JoystickTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;
    private readonly Joystick _joystick;
    private readonly RectTransform _knob;
    private readonly RectTransform _base;

    public JoystickTests()
    {
        Screen.SetSize(540, 960);
        _ui = new UiDriver(_host);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var area = UIObjects.Create("JoystickArea", canvas.RectTransform);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.OffsetMin = Vector2.Zero;
        // The area stretches over the canvas but stops 640 units, or 320 pixels, below the top. On
        // the 960-pixel screen it ends at y = 640, with y growing upwards.
        area.OffsetMax = new Vector2(0, -640);
        _joystick = area.GameObject.AddComponent<Joystick>();
        _base = UIObjects.Create<Image>("Base", area).RectTransform;
        // Half of this width is the stick's radius of 150 units, the distance that gives full
        // deflection.
        _base.SizeDelta = new Vector2(300, 300);
        _knob = UIObjects.Create<Image>("Knob", area).RectTransform;
        _knob.SizeDelta = new Vector2(140, 140);
        _joystick.Background = _base;
        _joystick.Handle = _knob;
        var button = UIObjects.Create<Image>("Button", canvas.RectTransform);
        button.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DragGivesAxesScaledByTheRadiusInReferenceUnits()
    {
        Assert.False(_base.GameObject.ActiveSelf);
        // Scale 0.5: the 150-unit radius is 75 pixels.
        _ui.DragAndHold(new Vector2(270, 300), new Vector2(270 + 37.5f, 300 - 60f));
        Assert.True(_joystick.IsDragging);
        // 37.5 / 75 = 0.5 and -60 / 75 = -0.8. The length is about 0.94, still below 1, so nothing
        // is clamped.
        Assert.Equal(0.5f, _joystick.Horizontal, 3);
        Assert.Equal(-0.8f, _joystick.Vertical, 3);
        Assert.True(_base.GameObject.ActiveSelf);
        // The base is hidden until a drag begins and then appears where the pointer went down, not
        // at a fixed place.
        Assert.Equal(new Vector3(270, 300, 0), _base.Transform.Position);

        // The pointer is 300 pixels out, four times the radius, so the direction is clamped to
        // length 1 and the knob stops 75 pixels from the base.
        _ui.Pointer.MovePointer(new Vector2(270 + 300, 300));
        _host.Step();
        Assert.Equal(new Vector2(1, 0), _joystick.Direction);
        Assert.Equal(new Vector3(270 + 75, 300, 0), _knob.Transform.Position);

        _ui.Release();
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        Assert.False(_base.GameObject.ActiveSelf);
    }

    [Fact]
    public void DragStartingOnUiOrAboveTheAreaDoesNotMoveTheStick()
    {
        // This drag starts on the button, so it belongs to the button even though it then moves
        // across the joystick's area.
        _ui.DragAndHold(new Vector2(50, 50), new Vector2(200, 50));
        Assert.False(_joystick.IsDragging);
        _ui.Release();

        // A start at y = 900 is above the area's upper edge at 640.
        _ui.DragAndHold(new Vector2(270, 900), new Vector2(400, 900));
        Assert.False(_joystick.IsDragging);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
    }

    [Fact]
    public void SwitchingThePointerRoutingOffEndsADragAndStartsNone()
    {
        _ui.DragAndHold(new Vector2(270, 300), new Vector2(300, 300));
        Assert.True(_joystick.IsDragging);

        // Routing is switched off while the pointer is still held, so the stick has to let go
        // without ever seeing a release.
        EventSystem.Enabled = false;
        _ui.Pointer.MovePointer(new Vector2(330, 300));
        _host.Step();
        Assert.False(_joystick.IsDragging);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        _ui.Release();

        _ui.DragAndHold(new Vector2(270, 300), new Vector2(300, 300));
        Assert.False(_joystick.IsDragging);
        _ui.Release();

        EventSystem.Enabled = true;
        _ui.DragAndHold(new Vector2(270, 300), new Vector2(300, 300));
        Assert.True(_joystick.IsDragging);
    }

    /// <summary>
    /// Two keys at right angles give 1 / sqrt(2), about 0.7071, on each axis, so diagonals are no
    /// faster than straight moves. Opposite keys cancel out to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.D, KeyCode.S }, 0.7071f, -0.7071f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void KeysGiveUnitLengthAxes(KeyCode[] keys, float x, float y)
    {
        foreach (var key in keys) _ui.Pointer.PressKey(key);
        _host.Step();
        Assert.Equal(x, _joystick.Horizontal, 3);
        Assert.Equal(y, _joystick.Vertical, 3);
    }

    [Fact]
    public void KeysAndDragCombineClampedToUnitLength()
    {
        _ui.DragAndHold(new Vector2(270, 300), new Vector2(270 + 37.5f, 300));
        _ui.Pointer.PressKey(KeyCode.W);
        _host.Step();
        // The drag gives (0.5, 0) and the key adds (0, 1). The sum has a length of about 1.118 and
        // is scaled back to roughly (0.447, 0.894).
        var expected = Vector2.Normalize(new Vector2(0.5f, 1f));
        Assert.Equal(expected.X, _joystick.Horizontal, 3);
        Assert.Equal(expected.Y, _joystick.Vertical, 3);
        Assert.Equal(1f, _joystick.Direction.Length(), 3);
    }

    [Fact]
    public void DisabledJoystickReadsZero()
    {
        _ui.Pointer.PressKey(KeyCode.W);
        _host.Step();
        // The key stays down, so the zero comes from disabling the stick and not from a release.
        _joystick.Enabled = false;
        _host.Step();
        Assert.Equal(Vector2.Zero, _joystick.Direction);
    }

    /// <summary>
    /// With a dead zone of 0.1, a deflection of 0.05 reads as zero. One of 0.2 comes through as
    /// 0.2, not rescaled from the edge of the zone, and 3 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void SimulatedDragDeflectsLikeAPointerDragThroughTheDeadZone(float length, float expected)
    {
        _joystick.DeadZone = 0.1f;
        // Normalizes to (-0.6, 0.8), so a mix-up of axes or signs would show.
        var direction = Vector2.Normalize(new Vector2(-3, 4));

        _joystick.SimulateDrag(direction * length);
        _host.Step();
        var simulated = _joystick.Direction;
        Assert.True(_joystick.IsDragging);
        Assert.True(_base.GameObject.ActiveSelf);
        Assert.Equal(expected, simulated.Length(), 3);
        // Inside the dead zone the length is zero and the division would give NaN, so the
        // direction is compared only when there is one.
        if (expected > 0) Assert.Equal(direction.X, simulated.X / simulated.Length(), 3);
        _joystick.EndSimulatedDrag();
        _host.Step();
        Assert.False(_joystick.IsDragging);
        Assert.Equal(Vector2.Zero, _joystick.Direction);

        // Scale 0.5: full deflection is 75 pixels of pointer travel.
        _ui.DragAndHold(new Vector2(270, 300), new Vector2(270, 300) + direction * length * 75f);
        Assert.Equal(simulated.X, _joystick.Horizontal, 3);
        Assert.Equal(simulated.Y, _joystick.Vertical, 3);
    }

    [Fact]
    public void SimulatedDragShowsTheKnobFromTheAreaCentreAndEndsWithTheJoystick()
    {
        _joystick.SimulateDrag(new Vector2(0.5f, 0));
        _host.Step();
        var centre = RectTransformUtility.CenterScreenPoint(_joystick.GameObject.GetComponent<RectTransform>()!);
        // A simulated drag has no point where a pointer went down, so the base is placed at the
        // centre of the area. The knob then sits 0.5 * 75 = 37.5 pixels to its right.
        Assert.Equal(new Vector3(centre, 0), _base.Transform.Position);
        Assert.Equal(new Vector3(centre + new Vector2(37.5f, 0), 0), _knob.Transform.Position);

        // Disabling ends the simulated drag for good: enabling the stick again must not resume it.
        _joystick.Enabled = false;
        _host.Step();
        _joystick.Enabled = true;
        _host.Step();
        Assert.False(_joystick.IsDragging);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        Assert.Throws<ArgumentOutOfRangeException>(() => _joystick.SimulateDrag(new Vector2(float.NaN, 0)));
    }
}
