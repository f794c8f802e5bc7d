using Engine;

namespace Vantrel.Utility;

/// <summary>Starts loading a scene asynchronously and waits, in a routine, until it is loaded.</summary>
public sealed class WaitForSceneLoad : AsyncOperationYieldInstruction
{
    public WaitForSceneLoad(string sceneName, LoadSceneMode loadMode)
        : base(SceneManager.LoadSceneAsync(sceneName, loadMode))
    {
    }

    public WaitForSceneLoad(int buildIndex, LoadSceneMode loadMode)
        : base(SceneManager.LoadSceneAsync(buildIndex, loadMode))
    {
    }
}
