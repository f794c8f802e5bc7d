/*
 * Loads the target scene additively while the loading scene shows the progress. Awake looks up
 * SceneService, Start runs LoadTarget, and that routine fills the bar each frame, makes the target
 * active and then unloads the loading scene.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>The loading scene's progress bar: loads the scene service's target next to it, then unloads itself.</summary>
public sealed class LoadingMenu : Behaviour
{
    private const float ReadyProgress = 0.99f;

    public Image? progressBarFillImage;
    private SceneService? _sceneService;

    protected override void Awake() => _sceneService = ServiceLocator.GetService<SceneService>();

    protected override void Start() => StartRoutine(LoadTarget());

    /// <summary>
    /// Without a scene service the target falls back to GameScene, index 2.
    /// </summary>
    public int GetTargetSceneIndex() => (int)(_sceneService?.sceneToLoad ?? Scenes.GameScene);

    private IEnumerator LoadTarget()
    {
        var targetIndex = GetTargetSceneIndex();
        var operation = SceneManager.LoadSceneAsync(targetIndex, LoadSceneMode.Additive);
        while (operation.Progress < ReadyProgress)
        {
            if (progressBarFillImage is not null) progressBarFillImage.FillAmount = operation.Progress;
            yield return null;
        }
        // The switch comes before the unload, so the active scene is not the one going away.
        if (SceneManager.GetSceneByBuildIndex(targetIndex) is { } target) SceneManager.SetActiveScene(target);
        if (progressBarFillImage is not null) progressBarFillImage.FillAmount = 1f;
        _sceneService?.UnloadScene(Scenes.LoadingScene);
    }
}
