/*
 * Covers SoundService, from choosing a clip to returning its AudioSource to the pool, together
 * with the sound and haptic settings. The constructor starts the game, fetches the service and
 * clears the static haptic history. Sounds are built from synthesized tones of known length, so
 * stepping game time shows exactly when a source should be given back. ObjectPools.IsSpawned is
 * the measure of whether a source is still out.
 */
using Engine;
using Engine.Audio;
using Engine.Devices;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class SoundTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly SoundService _sounds;

    public SoundTests()
    {
        _game.StartGame();
        _sounds = ServiceLocator.GetService<SoundService>()!;
        Haptics.ClearHistory();
    }

    public void Dispose() => _game.Dispose();

    private static AudioClip Clip(string name, float seconds) => new SoundSynth().Tone(440, seconds).Build(name);

    [Fact]
    public void A_collection_in_order_plays_each_clip_then_repeats_the_last()
    {
        var collection = new SoundCollectionSO("Ordered", [Clip("a", 0.1f), Clip("b", 0.1f), Clip("c", 0.1f)], willPlayRandom: false);

        // Five requests on three clips: the index climbs 0, 1, 2 and then stays at 2 instead of
        // wrapping round.
        var played = Enumerable.Range(0, 5).Select(_ => _sounds.GetNextClipIndex(collection)).ToArray();

        Assert.Equal([0, 1, 2, 2, 2], played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collection_without_clips_has_no_next_clip_and_plays_nothing(bool random)
    {
        var empty = new SoundCollectionSO("Empty", [], willPlayRandom: random);

        // -1 stands for no clip, and PlaySoundFromCollection has to turn it into null rather than
        // index an empty list. Both orders are tried because each picks its index differently.
        Assert.Equal(-1, _sounds.GetNextClipIndex(empty));
        Assert.Null(_sounds.PlaySoundFromCollection(empty));
    }

    [Fact]
    public void Random_volume_stays_within_its_range_and_reaches_near_both_ends()
    {
        var values = Enumerable.Range(0, 4000).Select(_ => SoundService.CalculateRandomValue(1f, 0.2f, true)).ToArray();

        // A base of 1 with a spread of 0.2 gives 0.8 to 1.2.
        Assert.All(values, v => Assert.InRange(v, 0.8f, 1.2f));
        // Each end zone is 0.01 wide out of 0.4, or one draw in 40 if the draws are even, so 4000
        // draws practically cannot miss it.
        Assert.True(values.Min() < 0.81f && values.Max() > 1.19f);
        // With the random flag off, the base value comes back unchanged.
        Assert.Equal(1f, SoundService.CalculateRandomValue(1f, 0.2f, false));
    }

    [Fact]
    public void Toggling_sound_saves_the_setting_and_mutes_the_listener()
    {
        _sounds.ToggleSound();
        Assert.Equal((0, 0f), (Prefs.GetInt(DataService.SoundKey), AudioListener.Volume));

        _sounds.ToggleSound();
        Assert.Equal((1, 1f), (Prefs.GetInt(DataService.SoundKey), AudioListener.Volume));
    }

    [Fact]
    public void A_saved_sound_off_mutes_the_next_start()
    {
        DataService.IsSoundEnabled = false;
        // The setting is saved first and the application restarted, so the mute has to come from
        // start-up reading the store.
        _game.Restart();
        _game.StartGame();

        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void A_one_shot_goes_back_to_the_pool_after_its_clip_in_game_time()
    {
        var effect = new SoundEffectSO("Two", Clip("two", 2f), new SoundData { baseVolume = 0.7f });

        var source = _sounds.PlaySoundEffect(effect)!;
        Assert.True(source.GameObject.ActiveSelf);
        Assert.Equal((0.7f, 1f, false), (source.Volume, source.Pitch, source.Loop));
        Assert.True(ObjectPools.IsSpawned(source.GameObject));

        // Three paused seconds exceed the 2 s clip, yet the source stays out: its return is timed
        // in scaled game time, not real time.
        ServiceLocator.GetService<PauseService>()!.Pause();
        _game.StepSeconds(3f);
        Assert.True(ObjectPools.IsSpawned(source.GameObject));
        ServiceLocator.GetService<PauseService>()!.Resume();
        // 1.9 s is just short of the clip's 2 s. The further 0.2 s makes 2.1 s and the source must
        // be back.
        _game.StepSeconds(1.9f);
        Assert.True(ObjectPools.IsSpawned(source.GameObject));
        _game.StepSeconds(0.2f);
        Assert.False(ObjectPools.IsSpawned(source.GameObject));
        Assert.False(source.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_looped_sound_stays_out_until_stopped()
    {
        var effect = new SoundEffectSO("Loop", Clip("loop", 0.2f), new SoundData { isLooped = true });

        var source = _sounds.PlaySoundEffect(effect)!;
        // One second is five lengths of the 0.2 s clip, so a timed return would have happened by
        // now.
        _game.StepSeconds(1f);
        Assert.True(ObjectPools.IsSpawned(source.GameObject));

        _sounds.StopAudioSource(source);
        Assert.False(ObjectPools.IsSpawned(source.GameObject));
    }

    [Fact]
    public void A_one_shot_stopped_early_does_not_later_cut_the_sound_that_reuses_its_source()
    {
        var first = _sounds.PlaySoundEffect(new SoundEffectSO("Short", Clip("short", 1f)))!;
        _sounds.StopAudioSource(first);

        var second = _sounds.PlaySoundEffect(new SoundEffectSO("Long", Clip("long", 3f)))!;
        // The pool hands the same source out again, which is the condition for the bug guarded
        // against here: a return still pending from the first sound.
        Assert.Same(first, second);
        // Past the 1 s of the first clip but short of the 3 s of the second. A return left over
        // from the first sound would have stopped the second by now.
        _game.StepSeconds(1.5f);

        Assert.True(ObjectPools.IsSpawned(second.GameObject));
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void World_events_play_their_sounds()
    {
        var assets = _game.Assets!;

        // Raising the event asset is enough. No call to the service is made, so the sound must
        // come from a listener wired up at start-up.
        assets.Events["Evt_CoinsCollected"].Raise();

        var source = EngineObject.FindObjectsOfType<AudioSource>().Single();
        Assert.Same(assets.SoundEffects["Sfx_Coins"].audioClip, source.Clip);
    }

    [Theory]
    [InlineData(true, HapticService.HapticType.Success, 1)]
    [InlineData(false, HapticService.HapticType.Success, 0)]
    [InlineData(true, HapticService.HapticType.None, 0)]
    public void Haptics_play_only_while_switched_on(bool enabled, HapticService.HapticType type, int plays)
    {
        DataService.IsHapticEnabled = enabled;

        HapticService.GenerateHaptic(type);

        Assert.Equal(plays, Haptics.History.Count);
        // LastPattern is looked at only when a play is expected.
        if (plays > 0) Assert.Equal(HapticPattern.Success, Haptics.LastPattern);
    }
}
