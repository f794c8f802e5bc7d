/*
 * Feeds scripted key, pointer and text events to the engine's input and checks what the game sees
 * frame by frame. Events queued on _source take effect at the next host step, so each test sets an
 * event, steps once and then reads the state. Stepping again without a new event shows which
 * states last for a single frame and which are held.
 */
using System.Numerics;
using Engine.Input;
using TestSupport;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _source = new();

    /// <summary>
    /// Field initializers run first, so the host already exists when its input source is replaced.
    /// </summary>
    public InputTests() => Engine.Input.Input.Source = _source;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeyIsPressedForOneFrameHeldWhileDownAndReleasedForOneFrame()
    {
        _source.PressKey(KeyCode.T);
        _host.Step();
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.T));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.T));
        Assert.True(Engine.Input.Input.AnyKeyDown);

        _host.Step();
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.T));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.T));

        _source.ReleaseKey(KeyCode.T);
        _host.Step();
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.T));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.T));

        _host.Step();
        Assert.False(Engine.Input.Input.GetKeyUp(KeyCode.T));
    }

    /// <summary>
    /// One code lies below the key range and one far above it. Both must read as not pressed rather
    /// than throw, even while a real key is down.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(100_000)]
    public void CodeOfNoKeyIsNeverDown(int code)
    {
        _source.PressKey(KeyCode.T);
        _host.Step();

        Assert.False(Engine.Input.Input.GetKey((KeyCode)code));
        Assert.False(Engine.Input.Input.GetKeyDown((KeyCode)code));
        Assert.False(Engine.Input.Input.GetKeyUp((KeyCode)code));
    }

    [Fact]
    public void MouseActsAsATouchThroughItsPhases()
    {
        _source.MovePointer(new Vector2(100, 200));
        _host.Step();
        // Moving the pointer without pressing it makes no touch.
        Assert.Equal(0, Engine.Input.Input.TouchCount);

        _source.PressPointer();
        _host.Step();
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);

        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.Input.GetTouch(0).Phase);

        _source.MovePointer(new Vector2(130, 240));
        _host.Step();
        var moved = Engine.Input.Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is the way moved since the last frame, (130, 240) - (100, 200) = (30, 40),
        // while the start position stays where the press began.
        Assert.Equal(new Vector2(30, 40), moved.DeltaPosition);
        Assert.Equal(new Vector2(100, 200), moved.StartPosition);

        _source.ReleasePointer();
        _host.Step();
        // The ended touch can still be read for this one frame, and the next step removes it.
        Assert.Equal(TouchPhase.Ended, Engine.Input.Input.GetTouch(0).Phase);
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));

        _host.Step();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void TypedTextArrivesInTheNextFrameOnly()
    {
        _source.Type("çğ");
        _host.Step();
        Assert.Equal("çğ", Engine.Input.Input.InputString);
        _host.Step();
        Assert.Equal("", Engine.Input.Input.InputString);
    }
}
