using Resort.Game.Content.Scenes;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>The island's look on its own, without the game: the game scene builds the same look under its HUD.</summary>
public static class PlainIsland
{
    public const string SceneName = "PlainIsland";

    public static readonly Color Sand = IslandLook.Sand;
    public static readonly Color Sea = IslandLook.Sea;

    public static SceneDefinition Definition => new(SceneName, 0, _ => IslandLook.Build());
}
