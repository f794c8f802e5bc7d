/*
 * Runs a fixed table of voice slots held by the current engine context, where a slot's index is
 * also the voice number the backend hears. Start fills a slot and returns a token, which
 * AudioSource keeps to find or stop its main clip later; once the slot is emptied or reused, the
 * token matches nothing. Update then moves, pauses, loops or ends each voice once per frame and
 * sends the backend fresh volume, pitch and pan. A null clip marks a slot as free, and slots are
 * emptied through Release so that the backend is told to stop as well.
 */
using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Keeps every playing voice: its clip, its source and its position in the clip, advanced by real
/// time times pitch each frame. Ends one-shots when their clip has played and tells the backend.
/// </summary>
public static class AudioSystem
{
    public const int MaxVoices = 64;

    private static AudioState State => EngineContext.Current.Audio;
    private static AudioVoice[] Voices => State.Voices;

    public static IAudioBackend Backend => State.Backend;

    public static int PlayingVoiceCount
    {
        get
        {
            var count = 0;
            foreach (ref readonly var voice in Voices.AsSpan())
                if (voice.Clip is not null) count++;
            return count;
        }
    }

    /// <summary>Replaces the backend; every voice is stopped first.</summary>
    public static void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        // The old backend must still be current here, so that it receives the stops before it
        // shuts down.
        StopAll();
        State.Backend.Shutdown();
        State.Backend = backend;
    }

    public static void StopAll()
    {
        for (var i = 0; i < Voices.Length; i++) Release(i);
    }

    /// <summary>Advances every voice by <paramref name="realDeltaSeconds"/>; the frame loop calls it once per frame.</summary>
    internal static void Update(float realDeltaSeconds)
    {
        var paused = AudioListener.Pause;
        var hasListener = AudioListener.TryGetPose(out var listenerPosition, out var listenerRight);
        var voices = Voices;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Clip is null) continue;
            var source = voice.Source;
            if (source is null || source.IsDestroyed || !source.IsActiveAndEnabled)
            {
                Release(i);
                continue;
            }
            // The backend hears only changes of pause state. A voice stays paused while either the
            // global switch or its source asks for it, and its position then stands still.
            if (voice.Paused != (paused || source.IsPaused))
            {
                voice.Paused = !voice.Paused;
                Backend.SetPaused(i, voice.Paused);
            }
            if (voice.Paused) continue;

            // Position counts clip seconds, not real ones: a 0.02 s frame at pitch 2 adds 0.04.
            voice.Position += realDeltaSeconds * source.Pitch;
            var length = voice.Clip.Length;
            if (voice.Position >= length)
            {
                // An empty clip ends even when looping, since the remainder below would be NaN for
                // a zero length.
                if (!voice.Loop || length <= 0f)
                {
                    Release(i);
                    continue;
                }
                // The overshoot is kept so loops do not drift: 1.2 s into a 0.5 s clip becomes
                // 0.2. The backend itself restarts from the clip's beginning.
                voice.Position %= length;
                Mix(source, voice.VolumeScale, hasListener, listenerPosition, listenerRight, out var loopVolume, out var loopPan);
                Backend.Play(i, voice.Clip, loopVolume, source.Pitch, loopPan);
                continue;
            }
            Mix(source, voice.VolumeScale, hasListener, listenerPosition, listenerRight, out var volume, out var pan);
            Backend.Update(i, volume, source.Pitch, pan);
        }
    }

    /// <summary>Starts a voice and returns its token, unique for the run.</summary>
    internal static long Start(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        // Voices advance only through this system, so it must be registered before the first one
        // starts.
        AudioFrameSystem.EnsureRegistered();
        var index = FindFreeVoice();
        ref var voice = ref Voices[index];
        // The counter is raised before use, so tokens begin at 1 and 0 can mean no voice. Started
        // also gives the age used when a slot must be taken over.
        voice = new AudioVoice
        {
            Clip = clip,
            Source = source,
            Loop = loop,
            VolumeScale = volumeScale,
            Started = ++State.StartCounter,
        };
        var hasListener = AudioListener.TryGetPose(out var listenerPosition, out var listenerRight);
        Mix(source, volumeScale, hasListener, listenerPosition, listenerRight, out var volume, out var pan);
        Backend.Play(index, clip, volume, source.Pitch, pan);
        // Play has already begun the sound, so a voice born under a pause is halted at once;
        // setting the flag too keeps Update from repeating the call.
        if (AudioListener.Pause || source.IsPaused)
        {
            voice.Paused = true;
            Backend.SetPaused(index, true);
        }
        return voice.Started;
    }

    internal static bool IsPlaying(long token) => IndexOf(token) >= 0;

    internal static float PositionOf(long token)
    {
        var index = IndexOf(token);
        return index >= 0 ? Voices[index].Position : 0f;
    }

    internal static bool AnyVoiceOf(AudioSource source)
    {
        foreach (ref readonly var voice in Voices.AsSpan())
            if (voice.Clip is not null && voice.Source == source) return true;
        return false;
    }

    internal static void StopVoice(long token)
    {
        var index = IndexOf(token);
        if (index >= 0) Release(index);
    }

    internal static void StopVoicesOf(AudioSource source)
    {
        for (var i = 0; i < Voices.Length; i++)
            if (Voices[i].Source == source) Release(i);
    }

    private static int IndexOf(long token)
    {
        if (token <= 0) return -1;
        for (var i = 0; i < Voices.Length; i++)
            if (Voices[i].Started == token && Voices[i].Clip is not null) return i;
        return -1;
    }

    // With every voice busy, the oldest one-shot makes room, then the oldest voice of all.
    private static int FindFreeVoice()
    {
        var oldestOneShot = -1;
        var oldest = 0;
        for (var i = 0; i < Voices.Length; i++)
        {
            ref readonly var voice = ref Voices[i];
            if (voice.Clip is null) return i;
            if (!voice.Loop && (oldestOneShot < 0 || voice.Started < Voices[oldestOneShot].Started)) oldestOneShot = i;
            if (voice.Started < Voices[oldest].Started) oldest = i;
        }
        var stolen = oldestOneShot >= 0 ? oldestOneShot : oldest;
        // Stops the displaced voice on the backend before its number is reused.
        Release(stolen);
        return stolen;
    }

    private static void Release(int index)
    {
        ref var voice = ref Voices[index];
        // Makes releasing a free slot harmless, so callers may loop over the whole table.
        if (voice.Clip is null) return;
        voice = default;
        Backend.Stop(index);
    }

    private static void Mix(AudioSource source, float volumeScale, bool hasListener, Vector3 listenerPosition, Vector3 listenerRight,
        out float volume, out float pan)
    {
        volume = source.Mute ? 0f : source.Volume * volumeScale * AudioListener.Volume;
        pan = 0f;
        var blend = source.SpatialBlend;
        if (!hasListener || blend <= 0f) return;

        var offset = source.Transform.Position - listenerPosition;
        var distance = offset.Length();
        // The floor avoids a zero division, and raising the maximum to at least this value keeps
        // Clamp from throwing.
        var minDistance = Math.Max(source.MinDistance, 0.001f);
        var clamped = Math.Clamp(distance, minDistance, Math.Max(source.MaxDistance, minDistance));
        var attenuation = minDistance / clamped;
        // With minimum distance 1, distance 4 and blend 0.5, attenuation is 0.25 and the factor
        // 0.5 + 0.125 = 0.625. Beyond the maximum distance the volume stops falling but does not
        // reach zero.
        volume *= 1f - blend + blend * attenuation;
        // A source at the listener's own position has no direction, so it stays centred.
        if (distance > 1e-4f)
            pan = Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) * blend;
    }
}
