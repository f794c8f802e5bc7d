using Engine.Input;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Characters;

/// <summary>Holds the on-screen joystick the player steers with.</summary>
public sealed class JoystickService : BaseService<JoystickService>
{
    private Joystick? _joystick;

    public Joystick? Joystick => _joystick;

    protected override void OnInitialized() => _joystick = GetComponent<Joystick>();
}
