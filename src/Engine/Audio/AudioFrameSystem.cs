namespace Engine.Audio;

/// <summary>Advances the voices once per frame on real time, after cameras and listeners have moved.</summary>
internal sealed class AudioFrameSystem : IEngineSystem
{
    public int Order => 1000;

    public void OnLateUpdate() => AudioSystem.Update(Time.UnscaledDeltaTime);

    public void OnRemoved() => AudioSystem.StopAll();

    internal static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<AudioFrameSystem>() is null) EngineLoop.AddSystem(new AudioFrameSystem());
    }
}
