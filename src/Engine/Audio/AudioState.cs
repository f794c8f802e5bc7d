namespace Engine.Audio;

/// <summary>The voices, backend and listeners of one engine context.</summary>
internal sealed class AudioState
{
    public readonly AudioVoice[] Voices = new AudioVoice[AudioSystem.MaxVoices];
    public readonly List<AudioListener> Listeners = new();
    public long StartCounter;
    public IAudioBackend Backend = new SilentAudioBackend();
    public float Volume = 1f;
    public bool Pause;
}
