using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays voices through the Raylib audio device. Each clip is uploaded once as a sound; each voice
/// plays an alias of it, so one clip can sound on several voices at once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Sound?[] _voices = new Sound?[AudioSystem.MaxVoices];

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the audio device; without one, warns once and returns the silent backend.</summary>
    public static IAudioBackend Create()
    {
        var reason = AudioDeviceProbe.WhyUnavailable();
        if (reason is null)
        {
            // Raylib would log its own warning when the device fails; ours is the one line that says so.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            reason = "the device could not be opened";
        }
        Debug.LogWarning($"No audio device ({reason}): sound is off for this run.");
        return new SilentAudioBackend();
    }

    /// <summary>Installs the device backend (or the silent one) as the engine's audio output.</summary>
    public static void Install() => AudioSystem.SetBackend(Create());

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan)
    {
        Stop(voice);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        _voices[voice] = alias;
        Apply(alias, volume, pitch, pan);
        Raylib.PlaySound(alias);
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (_voices[voice] is { } alias) Apply(alias, volume, pitch, pan);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices[voice] is not { } alias) return;
        if (paused) Raylib.PauseSound(alias);
        else Raylib.ResumeSound(alias);
    }

    public void Stop(int voice)
    {
        if (_voices[voice] is not { } alias) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        _voices[voice] = null;
    }

    public void Shutdown()
    {
        for (var i = 0; i < _voices.Length; i++) Stop(i);
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        sound = Upload(clip);
        _sounds.Add(clip, sound);
        return sound;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            // Raylib converts the float wave to the device format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    // The engine pans -1 (left) .. 1 (right); this Raylib takes 0..1 with 1 fully left.
    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, Math.Max(pitch, 0.01f));
        Raylib.SetSoundPan(sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
    }
}
