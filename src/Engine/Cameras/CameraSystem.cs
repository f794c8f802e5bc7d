namespace Engine.Cameras;

/// <summary>
/// Steps every enabled camera brain once per frame, after the tweens have moved their targets and before the
/// behaviours' late update, so that whatever is placed from the camera there sees this frame's view.
/// </summary>
internal sealed class CameraSystem : IEngineSystem
{
    /// <summary>After the tween system in the tweens phase.</summary>
    public int Order => 500;

    public void OnTweens()
    {
        var brains = CameraBrain.AllEnabled;
        for (var i = 0; i < brains.Count; i++) brains[i].Step();
    }

    internal static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<CameraSystem>() is null) EngineLoop.AddSystem(new CameraSystem());
    }
}
