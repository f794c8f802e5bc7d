/*
 * Plays each sound on a pooled object and mutes through the listener's volume. The public play
 * methods all end in Play, which spawns an instance, sets its AudioSource up and, for a sound that
 * does not loop, starts ReturnAfter to give it back. _pendingReturns links a source to that timer,
 * and StopAudioSource, open to callers and used by the timer, cancels the entry before it despawns
 * the object. A looped sound has no timer, so its caller must keep the returned source and stop
 * it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.Framework.Sound;

/// <summary>Plays sound effects through pooled audio sources and mutes everything through the listener when sound is off.</summary>
public sealed class SoundService : BaseService<SoundService>
{
    // Random offsets are drawn from this many even steps, so both ends of a range can come out.
    private const int RandomSteps = 1_000_000;

    public Template? soundEffectTemplate;
    public SoundEffectSO? buttonClickSoundEffect;

    // A one-shot stopped early must not have its pending return hit whatever sound reuses the source later.
    private readonly Dictionary<AudioSource, Routine> _pendingReturns = new();

    protected override void OnInitialized() => HandleVolume();

    public AudioSource? PlaySoundEffect(SoundEffectSO effect, Vector3? position = null) =>
        Play(effect.audioClip, effect.soundData, position);

    public void PlayButtonClickSound()
    {
        if (buttonClickSoundEffect is not null) PlaySoundEffect(buttonClickSoundEffect);
    }

    public AudioSource? PlaySoundFromCollection(SoundCollectionSO collection, Vector3? position = null) =>
        PlaySoundFromCollection(collection, GetNextClipIndex(collection), position);

    /// <summary>Nothing plays for an index outside the collection (an empty one has none).</summary>
    public AudioSource? PlaySoundFromCollection(SoundCollectionSO collection, int index, Vector3? position = null) =>
        index >= 0 && index < collection.audioClipArray.Length ? Play(collection.audioClipArray[index], collection.soundData, position) : null;

    /// <summary>-1 for a collection without clips.</summary>
    public int GetNextClipIndex(SoundCollectionSO collection)
    {
        var count = collection.audioClipArray.Length;
        if (count == 0) return -1;
        if (collection.willPlayRandom) return Chance.Range(0, count);
        // The counter keeps growing and only the result is clamped: three clips give 0, 1, 2, 2,
        // 2.
        var index = collection.clipIndexToPlay++;
        return Math.Clamp(index, 0, count - 1);
    }

    public void StopAudioSource(AudioSource? source)
    {
        if (source is null || source.IsDestroyed) return;
        if (_pendingReturns.Remove(source, out var pendingReturn)) StopRoutine(pendingReturn);
        source.Stop();
        ObjectPools.Despawn(source.GameObject);
    }

    public void ToggleSound()
    {
        DataService.IsSoundEnabled = !DataService.IsSoundEnabled;
        HandleVolume();
    }

    /// <summary>
    /// Only the listener is silenced; sources go on playing and returning to the pool, so a loop is
    /// heard again once sound is back on.
    /// </summary>
    public void HandleVolume() => AudioListener.Volume = DataService.IsSoundEnabled ? 1f : 0f;

    /// <summary>
    /// The draw becomes a factor from -1 to 1: step 0 gives -1, 500,000 gives 0 and 1,000,000 gives
    /// 1, so base 1 with range 0.2 lands between 0.8 and 1.2.
    /// </summary>
    public static float CalculateRandomValue(float baseValue, float range, bool isRandom) =>
        isRandom ? baseValue + (float)(Chance.Range(0, RandomSteps + 1) * 2.0 / RandomSteps - 1.0) * range : baseValue;

    private AudioSource? Play(AudioClip clip, SoundData data, Vector3? position)
    {
        if (soundEffectTemplate is null) return null;
        var instance = ObjectPools.Spawn(soundEffectTemplate, Transform);
        if (!instance.ActiveSelf) instance.SetActive(true);
        var source = instance.GetComponent<AudioSource>() ?? instance.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // A reused source may still carry its last sound, so it is stopped and each setting below
        // is written anew.
        source.Stop();
        source.Clip = clip;
        source.Loop = data.isLooped;
        source.Volume = CalculateRandomValue(data.baseVolume, data.randomVolumeRange, data.isVolumeRandom);
        source.Pitch = CalculateRandomValue(data.basePitch, data.randomPitchRange, data.isPitchRandom);
        instance.Transform.Position = position ?? Camera.Main?.Transform.Position ?? Vector3.Zero;
        source.Play();
        if (!data.isLooped) _pendingReturns[source] = StartRoutine(ReturnAfter(source, clip.Length));
        return source;
    }

    private IEnumerator ReturnAfter(AudioSource source, float seconds)
    {
        yield return Helpers.GetWait(seconds);
        // Removing the entry first keeps StopAudioSource from stopping the very routine that is
        // calling it.
        _pendingReturns.Remove(source);
        StopAudioSource(source);
    }
}
