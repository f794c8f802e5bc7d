using Engine;
using Resort.Game.Content.Templates;
using SceneId = Resort.Game.Framework.Startup.Scenes;

namespace Resort.Game.Content.Scenes;

/// <summary>Registers the game's scenes under their build indices; the program then opens the service scene.</summary>
public static class GameScenes
{
    public static GameAssets Register()
    {
        GameLayers.Register();
        var assets = GameAssets.Load();
        SceneManager.Register(SceneId.ServiceScene.ToString(), (int)SceneId.ServiceScene, _ => ServiceSceneBuilder.Build(assets));
        SceneManager.Register(SceneId.LoadingScene.ToString(), (int)SceneId.LoadingScene, _ => LoadingSceneBuilder.Build());
        SceneManager.Register(SceneId.GameScene.ToString(), (int)SceneId.GameScene, _ => GameSceneBuilder.Build(assets));
        return assets;
    }

    /// <summary>Registers the scenes and opens the first one.</summary>
    public static GameAssets Start()
    {
        var assets = Register();
        SceneManager.LoadScene(SceneId.ServiceScene.ToString());
        return assets;
    }
}
