namespace Resort.Game.Framework.Startup;

/// <summary>The game's scenes: each value is the scene's build index, each member name its scene name.</summary>
public enum Scenes
{
    ServiceScene = 0,
    LoadingScene = 1,
    GameScene = 2,
}
