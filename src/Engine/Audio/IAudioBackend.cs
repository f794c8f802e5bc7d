namespace Engine.Audio;

/// <summary>
/// Turns the engine's voices into sound. The engine keeps each voice's playback position by time,
/// so a backend only starts, adjusts, pauses and stops what it is told; voices are small integers
/// that are reused after <see cref="Stop"/>.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> on <paramref name="voice"/> from its beginning; pan is -1 (left) .. 1 (right).</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, float pan);

    void Update(int voice, float volume, float pitch, float pan);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    void Shutdown();
}
