using Engine;
using Engine.Devices;

namespace Resort.Game.World.Cheats;

/// <summary>Lists the cheat options in the debug console while the gameplay scene is up.</summary>
public sealed class CheatConsoleEntry : Behaviour
{
    public const string Category = "Cheats";

    private readonly CheatOptions _options = new();

    protected override void OnEnable() => DebugOptions.AddContainer(_options, Category);

    protected override void OnDisable() => DebugOptions.RemoveContainer(_options);
}
