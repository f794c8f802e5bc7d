using Engine.Logging;

namespace Engine.Audio;

/// <summary>Plays clips from its object's position: one main clip (optionally looping) plus any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private long _mainVoice;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is normal, 2 an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        // A pitch that is not a number would never bring a one-shot to its end; it is ignored.
        set { if (!float.IsNaN(value)) _pitch = Math.Clamp(value, 0f, 3f); }
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Off by default so pooled sources do not replay their last clip when spawned again.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat; 1 attenuates by distance to the listener and pans by direction.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public bool IsPaused { get; private set; }

    /// <summary>True while the main clip or any one-shot of this source is sounding; false while this source is paused.</summary>
    public bool IsPlaying => !IsPaused && AudioSystem.AnyVoiceOf(this);

    /// <summary>Seconds into the main clip, 0 when it is not playing.</summary>
    public float Time => AudioSystem.PositionOf(_mainVoice);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay(Clip)) return;
        StopMain();
        IsPaused = false;
        _mainVoice = AudioSystem.Start(this, Clip!, Loop, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        IsPaused = false;
        AudioSystem.Start(this, clip!, false, Math.Max(0f, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        AudioSystem.StopVoicesOf(this);
        _mainVoice = 0;
        IsPaused = false;
    }

    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StopMain()
    {
        AudioSystem.StopVoice(_mainVoice);
        _mainVoice = 0;
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip is null) return false;
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning($"Cannot play '{clip.Name}' on a disabled audio source ('{Name}').");
        return false;
    }
}
