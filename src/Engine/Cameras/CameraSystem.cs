namespace Engine.Cameras;

/// <summary>Steps every enabled camera brain once per frame, after the behaviours' late update.</summary>
internal sealed class CameraSystem : IEngineSystem
{
    public void OnLateUpdate()
    {
        var brains = CameraBrain.AllEnabled;
        for (var i = 0; i < brains.Count; i++) brains[i].Step();
    }

    internal static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<CameraSystem>() is null) EngineLoop.AddSystem(new CameraSystem());
    }
}
