using Engine;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>Loads and unloads the game's scenes; on start it opens the gameplay scene next to the first one.</summary>
public sealed class SceneService : BaseService<SceneService>
{
    public Scenes sceneToLoad = Scenes.GameScene;

    protected override void Start() => LoadSceneFast(Scenes.GameScene, LoadSceneMode.Additive);

    /// <summary>Immediate load: the scene is in place from the next frame.</summary>
    public void LoadSceneFast(Scenes scene, LoadSceneMode mode) => SceneManager.LoadScene(scene.ToString(), mode);

    public void UnloadScene(Scenes scene)
    {
        if (SceneManager.GetSceneByBuildIndex((int)scene) is { } loaded) SceneManager.UnloadSceneAsync(loaded);
    }
}
