/*
 * Tests AudioSource, AudioListener and the voice handling of AudioSystem by stepping a headless
 * host. The constructor installs a RecordingBackend, which notes the calls it receives, so tests
 * can compare what sources report with what reached the backend. The backend is global to
 * AudioSystem, so Dispose puts a silent one back before the host goes. Playback moves forward when
 * the host steps, and changes to volume or position reach a playing voice at the next step.
 */
using System.Numerics;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingBackend _backend = new();
    /// <summary>
    /// 500 samples at 1000 a second last 0.5 seconds, the length the timings below build on.
    /// </summary>
    private readonly AudioClip _halfSecond = AudioClip.Create("half", new float[500], 1000);

    public AudioPlaybackTests() => AudioSystem.SetBackend(_backend);

    public void Dispose()
    {
        AudioSystem.SetBackend(new SilentAudioBackend());
        _host.Dispose();
    }

    /// <summary>
    /// The expected time is 0.5 seconds divided by pitch: pitch 2 gives 0.25 and pitch 0.5 gives 1.
    /// The test looks 0.05 seconds before and after that end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void OneShotPlaysForItsClipLengthOverPitch(float pitch, float seconds)
    {
        // Replaces the recorder, so this test covers playback timing with the silent backend.
        AudioSystem.SetBackend(new SilentAudioBackend());
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Pitch = pitch;

        source.PlayOneShot(_halfSecond);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(seconds - 0.05f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.PlayingVoiceCount);
    }

    [Fact]
    public void NotANumberLeavesPitchAsItWasAndMutesVolume()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Pitch = 2f;
        // The two setters treat NaN differently: pitch keeps its last value, while volume falls to
        // 0.
        source.Pitch = float.NaN;
        source.Volume = float.NaN;
        AudioListener.Volume = float.NaN;

        Assert.Equal(2f, source.Pitch);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0f, AudioListener.Volume);
        source.PlayOneShot(_halfSecond);
        // At the kept pitch of 2 the clip lasts 0.25 seconds, so 0.3 is past its end. A NaN that
        // reached the clock would leave the source playing.
        _host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipWrapsAndGameTimeScaleDoesNotSlowIt()
    {
        Time.TimeScale = 0f;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Loop = true;
        source.Play();

        // 42 frames of 1/60 second are 0.7 seconds of real time; wrapped at 0.5 that leaves 0.2.
        // The time scale of 0 has no effect.
        _host.Step(42, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.01f);
        // One call for the start and one for the wrap: the loop is made by playing the clip on the
        // backend again.
        Assert.Equal(2, _backend.Plays.Count);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ListenerVolumeMuteAndDistanceReachTheBackend()
    {
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        listener.Transform.Position = Vector3.Zero;
        var source = new GameObject("right").AddComponent<AudioSource>();
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        source.Volume = 0.8f;
        source.SpatialBlend = 1f;

        source.PlayOneShot(_halfSecond, 0.5f);
        var played = _backend.Plays[^1];
        // Source volume 0.8 times shot volume 0.5, divided by the distance of 4, is 0.1. The
        // source lies straight along +X from the listener, so pan is fully to one side at 1.
        Assert.Equal(0.8f * 0.5f / 4f, played.Volume, 1e-4f);
        Assert.Equal(1f, played.Pan, 1e-4f);

        AudioListener.Volume = 0f;
        _host.Step();
        Assert.Equal(0f, _backend.LastVolume[played.Voice]);

        AudioListener.Volume = 1f;
        source.SpatialBlend = 0f;
        // A blend of 0 takes distance out of the sum, leaving 0.8 * 0.5 = 0.4 with a centred pan,
        // and the voice already playing picks that up.
        _host.Step();
        Assert.Equal(0.4f, _backend.LastVolume[played.Voice], 1e-4f);
        Assert.Equal(0f, _backend.LastPan[played.Voice]);
    }

    [Fact]
    public void PauseHoldsPlaceAndDisablingTheSourceStopsIt()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Play();
        _host.StepSeconds(0.2f);

        // Pausing the listener holds the clock and pauses the voice, but the source still reports
        // itself as playing. The source's own Pause further down turns IsPlaying off.
        AudioListener.Pause = true;
        _host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.02f);
        Assert.Contains((0, true), _backend.Pauses);

        // Lifted before source.Pause, so that the hold checked next can come from the source
        // alone.
        AudioListener.Pause = false;
        source.Pause();
        _host.StepSeconds(1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.02f);
        source.UnPause();
        _host.StepSeconds(0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 0.02f);

        // Deactivating the object ends playback at once, with no step in between, and the backend
        // is told to stop voice 0.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Contains(0, _backend.Stops);

        source.GameObject.SetActive(true);
        source.PlayOneShot(_halfSecond);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // A disabled source ignores the request and logs a message, instead of playing or
        // throwing.
        source.PlayOneShot(_halfSecond);
        Assert.False(source.IsPlaying);
        Assert.Contains(_host.Logs.Messages, m => m.Contains("disabled audio source"));
    }

    [Fact]
    public void BusyVoicesMakeRoomByEndingTheOldestOneShot()
    {
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = _halfSecond;
        music.Loop = true;
        music.Play();
        var effects = new GameObject("effects").AddComponent<AudioSource>();
        // The music already holds a voice, so this loop asks for one more than the limit and its
        // last shot has to displace something.
        for (var i = 0; i < AudioSystem.MaxVoices; i++) effects.PlayOneShot(_halfSecond);

        Assert.Equal(AudioSystem.MaxVoices, AudioSystem.PlayingVoiceCount);
        Assert.True(music.IsPlaying);
        // Plays[0] is the music and Plays[1] the oldest one-shot. The last shot reuses that one's
        // voice, so the looping music survives.
        Assert.Equal(_backend.Plays[1].Voice, _backend.Plays[^1].Voice);
    }

    /// <summary>
    /// Keeps Plays as a history, while LastVolume and LastPan hold the latest value per voice. Play
    /// passes through Update, so both have an entry from a voice's start.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(int Voice, string Clip, float Volume, float Pan)> Plays = new();
        public readonly Dictionary<int, float> LastVolume = new();
        public readonly Dictionary<int, float> LastPan = new();
        public readonly List<(int Voice, bool Paused)> Pauses = new();
        public readonly List<int> Stops = new();

        public string Name => "recording";

        public void Play(int voice, AudioClip clip, float volume, float pitch, float pan)
        {
            Plays.Add((voice, clip.Name, volume, pan));
            Update(voice, volume, pitch, pan);
        }

        public void Update(int voice, float volume, float pitch, float pan)
        {
            LastVolume[voice] = volume;
            LastPan[voice] = pan;
        }

        public void SetPaused(int voice, bool paused) => Pauses.Add((voice, paused));

        public void Stop(int voice) => Stops.Add(voice);

        public void Shutdown() { }
    }
}
