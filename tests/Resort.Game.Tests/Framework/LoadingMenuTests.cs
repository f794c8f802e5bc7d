/*
 * Runs a real load through LoadingMenu with three tiny registered scenes and samples the progress
 * bar until the loading scene closes. The service scene goes first, since it holds the
 * SceneService that names the scene to load. The test then clears away the game scene, opens the
 * loading scene and checks the samples and the active scene.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;
using TestSupport;

namespace Resort.Game.Tests.Framework;

public class LoadingMenuTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_bar_follows_the_load_then_the_target_becomes_active_and_the_loader_goes()
    {
        // Both locals are filled by the scene builders below, so each is usable only after its
        // scene has loaded.
        SceneService? sceneService = null;
        Image? fill = null;
        SceneManager.Register(Scenes.ServiceScene.ToString(), (int)Scenes.ServiceScene, _ =>
        {
            sceneService = new GameObject("SceneService").AddComponent<SceneService>();
        });
        SceneManager.Register(Scenes.LoadingScene.ToString(), (int)Scenes.LoadingScene, _ =>
        {
            fill = UIObjects.Create<Image>("Fill");
            new GameObject("LoadingMenu").AddComponent<LoadingMenu>().progressBarFillImage = fill;
        });
        SceneManager.Register(Scenes.GameScene.ToString(), (int)Scenes.GameScene, _ => new GameObject("World"));
        _game.Host.Load(Scenes.ServiceScene.ToString());
        // The service scene would open the game scene on its own; this test has the loader do it instead.
        _game.Step(2);
        SceneManager.UnloadSceneAsync(Scenes.GameScene.ToString());
        _game.Step(5);
        // The game scene must be gone first, or the final check could pass without the loader
        // doing anything.
        Assert.Null(SceneManager.GetSceneByName(Scenes.GameScene.ToString()));
        sceneService!.sceneToLoad = Scenes.GameScene;

        // Additive, so that the service scene and its SceneService stay loaded beside the loader.
        _game.Host.Load(Scenes.LoadingScene.ToString(), LoadSceneMode.Additive);
        var seen = new List<float>();
        _game.Host.WaitUntil("the loading scene to close", () =>
        {
            // Sampling before the check means the poll that finds the scene closed still records
            // the final fill, which the last-value assertion relies on.
            seen.Add(fill!.FillAmount);
            return SceneManager.GetSceneByName(Scenes.LoadingScene.ToString()) is null;
        }, 30 * HeadlessHost.DefaultDelta, () => "fill " + string.Join(", ", seen));

        // A partial value proves the bar moved through the load instead of jumping from empty to
        // full.
        Assert.Contains(seen, f => f is > 0f and < 0.99f);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(Scenes.GameScene.ToString(), SceneManager.GetActiveScene().Name);
    }
}
