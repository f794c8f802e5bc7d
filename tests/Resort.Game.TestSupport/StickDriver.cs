using System.Numerics;
using Engine.Input;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>Steers the game's floating joystick as a finger dragging it would, and presses keys.</summary>
public sealed class StickDriver
{
    private readonly HeadlessHost _host;

    public StickDriver(HeadlessHost host)
    {
        _host = host;
        Ui = new UiDriver(host);
    }

    public UiDriver Ui { get; }

    private static Joystick Joystick => ServiceLocator.GetService<JoystickService>()!.Joystick!;

    /// <summary>Holds the stick at <paramref name="deflection"/> (x east, y north, length up to 1) from the next frame on.</summary>
    public void Hold(Vector2 deflection) => Joystick.SimulateDrag(deflection);

    public void Release() => Joystick.EndSimulatedDrag();

    /// <summary>Holds a deflection for <paramref name="seconds"/>, then lets go.</summary>
    public void Walk(Vector2 deflection, float seconds)
    {
        Hold(deflection);
        _host.StepSeconds(seconds);
        Release();
        _host.Step();
    }
}
