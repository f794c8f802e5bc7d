using Engine.Input;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Characters;

/// <summary>Holds the on-screen joystick the player steers with.</summary>
public sealed class JoystickService : BaseService<JoystickService>
{
    private Joystick? joystick;

    public Joystick? Joystick => joystick;

    protected override void OnInitialized() => joystick = GetComponent<Joystick>();
}
