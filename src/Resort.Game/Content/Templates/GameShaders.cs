using Engine.Rendering;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Templates;

/// <summary>The shaders of the game's own surfaces beside the engine's lit one.</summary>
public static class GameShaders
{
    /// <summary>Pool and sea water filling up from the bottom as <see cref="ActivateWater"/> drives its reveal.</summary>
    public static Shader Water { get; } = new("Water", revealProperty: ActivateWater.RevealProperty);
}
