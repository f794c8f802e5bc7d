using Engine;

namespace Vantrel.Utility;

/// <summary>Starts unloading a scene asynchronously and waits, in a routine, until it is gone.</summary>
public sealed class WaitForSceneUnload : AsyncOperationYieldInstruction
{
    public WaitForSceneUnload(string sceneName)
        : base(SceneManager.UnloadSceneAsync(sceneName))
    {
    }

    public WaitForSceneUnload(Scene scene)
        : base(SceneManager.UnloadSceneAsync(scene))
    {
    }

    public WaitForSceneUnload(int buildIndex)
        : base(SceneManager.GetSceneByBuildIndex(buildIndex) is { } scene ? SceneManager.UnloadSceneAsync(scene) : null)
    {
    }
}
