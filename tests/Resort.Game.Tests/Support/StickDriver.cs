using System.Numerics;
using Engine.Input;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>Steers the game's floating joystick as a finger would: presses low on the screen and drags to a deflection.</summary>
public sealed class StickDriver
{
    // Low in the middle of the screen: inside the joystick's area, off every HUD element.
    private static readonly Vector2 Origin = new(270, 300);

    private readonly HeadlessHost _host;
    private bool _held;

    public StickDriver(HeadlessHost host)
    {
        _host = host;
        Ui = new UiDriver(host);
    }

    public UiDriver Ui { get; }

    /// <summary>Holds the stick at <paramref name="deflection"/> (x east, y north, length up to 1) from the next frame on.</summary>
    public void Hold(Vector2 deflection)
    {
        if (!_held)
        {
            Ui.PressAt(Origin);
            _held = true;
        }
        Ui.Pointer.MovePointer(Origin + deflection * RadiusPixels());
    }

    public void Release()
    {
        if (!_held) return;
        _held = false;
        Ui.Release();
    }

    /// <summary>Holds a deflection for <paramref name="seconds"/>, then lets go.</summary>
    public void Walk(Vector2 deflection, float seconds)
    {
        Hold(deflection);
        _host.StepSeconds(seconds);
        Release();
    }

    private static float RadiusPixels()
    {
        var joystick = ServiceLocator.GetService<JoystickService>()!.Joystick!;
        var scale = joystick.GetComponent<RectTransform>()!.Canvas!.RootCanvas.ScaleFactor;
        return joystick.DragRadius * scale;
    }
}
