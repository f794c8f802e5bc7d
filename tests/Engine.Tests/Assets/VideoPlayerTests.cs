/*
 * Drives a VideoPlayer through a headless host and checks its events, clock, clip length and
 * drawing. The constructor wires one player to a 64 x 64 target and records its events as text in
 * _events, so tests can compare their order. Setting Url or Clip queues the work, and stepping the
 * host lets the player prepare, start and advance. Tests that need a known length set
 * LengthOverride before the source, while the local file tests let the player work out the length
 * and wait for it.
 */
using Engine.Assets;
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Assets;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the render texture and
    /// before the constructor adds the player.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RenderTexture _target = new(64, 64);
    private readonly VideoPlayer _player;
    private readonly List<string> _events = [];

    public VideoPlayerTests()
    {
        _player = new GameObject("screen").AddComponent<VideoPlayer>();
        _player.TargetTexture = _target;
        _player.Prepared += p => _events.Add($"prepared {p.Length}");
        _player.Started += _ => _events.Add("started");
        _player.LoopPointReached += _ => _events.Add("loop");
        _player.ErrorReceived += (_, message) => _events.Add("error " + message);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ClipRaisesItsLoopPointAtItsLengthAndStops()
    {
        // Set before Url, so the length is already in place when the clip is prepared and its
        // event reports 2.
        _player.LengthOverride = 2;
        _player.Url = "https://cdn.example.com/creative.mp4";

        _host.Step();
        Assert.Equal(["prepared 2", "started"], _events);
        Assert.True(_player.IsPlaying);

        // Stops just short of the 2 second end; the next 0.2 seconds cross it. Time then rests at
        // exactly 2 instead of overshooting.
        _host.StepSeconds(1.9f);
        Assert.DoesNotContain("loop", _events);
        _host.StepSeconds(0.2f);

        Assert.Equal(["prepared 2", "started", "loop"], _events);
        Assert.False(_player.IsPlaying);
        Assert.Equal(2, _player.Time);
        // A further second must not raise the event again, since the player has stopped at its
        // end.
        _host.StepSeconds(1);
        Assert.Single(_events, "loop");
    }

    [Fact]
    public void LoopingClipRaisesTheLoopPointAtEveryEnd()
    {
        _player.IsLooping = true;
        _player.Clip = new VideoClip("intro", 0.5);
        _player.Source = VideoSource.VideoClip;

        _host.Step();
        // With a 0.5 second clip, 1.6 seconds cross the ends at 0.5, 1.0 and 1.5, hence three loop
        // events and a time back inside the clip.
        _host.StepSeconds(1.6f);

        Assert.Equal(3, _events.Count(e => e == "loop"));
        Assert.True(_player.IsPlaying);
        Assert.InRange(_player.Time, 0, 0.5);
    }

    [Fact]
    public void SettingTheNextClipAtTheEndPlaysItOnTheSamePlayer()
    {
        _player.LengthOverride = 0.5;
        // Subscribed after the constructor's recorder, so "loop" is logged before the URL changes.
        // The name check keeps the second clip from setting the URL again at its own end.
        _player.LoopPointReached += p =>
        {
            if (p.Url!.EndsWith("first.mp4", StringComparison.Ordinal)) p.Url = "https://cdn.example.com/second.mp4";
        };
        _player.Url = "https://cdn.example.com/first.mp4";

        _host.StepSeconds(0.6f);
        // Gives the second clip frames in which to prepare and start. LengthOverride still applies
        // to it, so it also reports 0.5.
        _host.Step(2);

        Assert.Equal(["prepared 0.5", "started", "loop", "prepared 0.5", "started"], _events);
        Assert.True(_player.IsPlaying);
        Assert.EndsWith("second.mp4", _player.Url);
    }

    /// <summary>
    /// The duration is written in ticks of 1/1000 second: 1.5 becomes 1500 and 90.25 becomes 90250.
    /// The player must divide by the timescale to get seconds back.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.5)]
    [InlineData(true, false, 1.5)]
    [InlineData(false, true, 90.25)]
    public void LocalMp4TakesTheLengthFromItsMovieHeader(bool asFileUrl, bool version1, double seconds)
    {
        // The space in the name becomes %20 in the file URL, so that case also proves the player
        // unescapes the path before opening it.
        var path = Path.Combine(_host.DataDirectory, "clip one.mp4");
        File.WriteAllBytes(path, TestImages.Mp4(timescale: 1000, duration: (ulong)(seconds * 1000), version1));

        _player.Url = asFileUrl ? new Uri(path).AbsoluteUri : path;

        // Waits for a condition instead of a fixed number of frames, so the test does not depend
        // on how long reading the file takes.
        _host.WaitForAnswer("the clip to be prepared", () => _player.IsPrepared, () => string.Join(", ", _events));
        Assert.Equal(seconds, _player.Length);
    }

    [Fact]
    public void FileWithoutMovieHeaderGetsTheDefaultLength()
    {
        var path = Path.Combine(_host.DataDirectory, "clip.webm");
        // Nine bytes hold no movie header, yet the clip is still prepared, with the default length
        // in place of an error.
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9]);

        _player.Url = path;

        _host.WaitForAnswer("the clip to be prepared", () => _player.IsPrepared, () => string.Join(", ", _events));
        Assert.Equal(VideoPlayer.DefaultClipLength, _player.Length);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("content://media/clip", "only local files")]
    public void UnplayableUrlRaisesAnError(string url, string reason)
    {
        // The word "missing" is swapped for a real path here because the host's directory is known
        // at run time and attribute arguments must be constants.
        var target = url == "missing" ? Path.Combine(_host.DataDirectory, "gone.mp4") : url;

        _player.Url = target;

        _host.WaitForAnswer("the player's error", () => _events.Count > 0, () => $"prepared {_player.IsPrepared}");
        // A single entry also proves that neither "prepared" nor "started" was raised for the bad
        // URL.
        var error = Assert.Single(_events);
        Assert.StartsWith("error", error);
        Assert.Contains(reason, error);
        Assert.False(_player.IsPlaying);
        Assert.True(_host.Logs.Contains(LogType.Warning, reason));
    }

    [Fact]
    public void PlaceholderPictureAndProgressBarGoToTheTarget()
    {
        _player.LengthOverride = 2;
        _player.Url = "https://cdn.example.com/creative.mp4";
        _host.Step();
        // Taken after the first frame has drawn the placeholder, so a higher value later means
        // that playback redrew the target.
        var version = _target.Version;
        Assert.NotEqual(Color.Clear, _target.GetPixel(1, 1));

        // One of two seconds fills about half of the 56 pixel bar, up to roughly x = 32. So x = 14
        // is bright and x = 54 still dark.
        _host.StepSeconds(1f);

        // The bar runs along the bottom from x = 4 to x = 60 at y = 60..61.
        Assert.True(_target.Version > version);
        Assert.True(_target.GetPixel(14, 60).R > 0.9f);
        Assert.True(_target.GetPixel(54, 60).R < 0.2f);
    }

    [Fact]
    public void PauseHoldsTheTimeAndStopRewinds()
    {
        _player.LengthOverride = 5;
        _player.Url = "https://cdn.example.com/creative.mp4";
        _host.Step();
        _host.StepSeconds(1);

        _player.Pause();
        var paused = _player.Time;
        _host.StepSeconds(1);
        Assert.Equal((paused, false, true), (_player.Time, _player.IsPlaying, _player.IsPaused));

        _player.Play();
        _host.StepSeconds(0.5f);
        Assert.InRange(_player.Time, paused + 0.45, paused + 0.55);
        // Resuming from a pause raises Started again, which makes two with the first start.
        Assert.Equal(2, _events.Count(e => e == "started"));

        // Unlike Pause, Stop also drops the prepared state, not just the position.
        _player.Stop();
        Assert.Equal((0d, false, false), (_player.Time, _player.IsPlaying, _player.IsPrepared));
    }

    /// <summary>
    /// With a time scale of 0, game time stands still while unscaled time runs on for the full
    /// second. The 0.02 margin covers the frame stepped before the scale changed.
    /// </summary>
    [Theory]
    [InlineData(VideoTimeUpdateMode.GameTime, 0.0)]
    [InlineData(VideoTimeUpdateMode.UnscaledGameTime, 1.0)]
    public void TimeScaleMovesOnlyGameTimePlayers(VideoTimeUpdateMode mode, double expected)
    {
        _player.TimeUpdateMode = mode;
        _player.LengthOverride = 5;
        _player.Url = "https://cdn.example.com/creative.mp4";
        _host.Step();
        Time.TimeScale = 0;

        _host.StepSeconds(1);

        Assert.InRange(_player.Time, expected - 0.02, expected + 0.02);
    }

    [Fact]
    public void WithoutPlayOnAwakeNothingStartsUntilPlay()
    {
        // Needs its own player, because PlayOnAwake must be off before the URL is set.
        var player = new GameObject("quiet").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.RenderMode = VideoRenderMode.ApiOnly;
        player.Url = "https://cdn.example.com/creative.mp4";
        _host.Step(3);
        Assert.False(player.IsPlaying);

        player.Play();
        _host.Step();

        Assert.True(player.IsPlaying);
        // In ApiOnly mode no target was assigned, so the player supplies its own 256 x 256
        // texture.
        Assert.Equal((256, 256), (player.Texture!.Width, player.Texture.Height));
    }
}
