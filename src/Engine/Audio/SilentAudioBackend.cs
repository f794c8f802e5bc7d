namespace Engine.Audio;

/// <summary>Plays nothing. Voices still start, run for their clip's length and end, so game logic behaves as with sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan) { }

    public void Update(int voice, float volume, float pitch, float pan) { }

    public void SetPaused(int voice, bool paused) { }

    public void Stop(int voice) { }

    public void Shutdown() { }
}
