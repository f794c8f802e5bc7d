using System.Diagnostics.CodeAnalysis;
using Engine.Logging;
using Engine.Threading;

namespace Engine.Assets;

/// <summary>
/// Plays a clip without decoding it: it runs for the clip's length over a placeholder picture written into its
/// texture, and raises the events a real player would. The length comes from <see cref="LengthOverride"/>, else the
/// clip, else the movie header of a local MP4 file, else <see cref="DefaultClipLength"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const int OwnTextureSize = 256;

    private VideoSource _source = VideoSource.Url;
    private string? _url;
    private VideoClip? _clip;
    private RenderTexture? _ownTexture;
    private Texture? _paintedTexture;
    private int _barFilled;
    private int _generation;
    private bool _preparing;
    private bool _playWanted;
    private bool _autoPlayPending;
    private double _time;
    private double _length;
    private string _clipName = "";

    /// <summary>Length, in seconds, of a URL clip whose file does not tell its own.</summary>
    public static double DefaultClipLength
    {
        get => EngineContext.Current.Registries.DefaultVideoClipLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            EngineContext.Current.Registries.DefaultVideoClipLength = value;
        }
    }

    public VideoSource Source
    {
        get => _source;
        set
        {
            if (_source == value) return;
            _source = value;
            OnSourceChanged();
        }
    }

    /// <summary>A local path, a "file://" URL, or an http(s) URL (never fetched: its length is the default).</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value && (IsPlaying || _preparing)) return;
            _url = value;
            if (_source == VideoSource.Url) OnSourceChanged();
        }
    }

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value && (IsPlaying || _preparing)) return;
            _clip = value;
            if (_source == VideoSource.VideoClip) OnSourceChanged();
        }
    }

    /// <summary>When set, the length of every clip this player prepares, in seconds.</summary>
    public double? LengthOverride { get; set; }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture { get; set; }

    public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    public VideoTimeUpdateMode TimeUpdateMode { get; set; } = VideoTimeUpdateMode.UnscaledGameTime;

    /// <summary>Play as soon as the player is enabled, and whenever a new clip is set.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsLooping { get; set; }

    public float PlaybackSpeed { get; set; } = 1f;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public double Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, IsPrepared ? _length : 0);
    }

    /// <summary>The clip's length in seconds, 0 until prepared.</summary>
    public double Length => IsPrepared ? _length : 0;

    /// <summary>The texture the picture goes to: the target in render-texture mode, else the player's own.</summary>
    public Texture? Texture => RenderMode == VideoRenderMode.RenderTexture ? TargetTexture : _ownTexture;

    /// <summary>The clip is ready: its length is known.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Playback began or resumed. (Hides only the engine's internal start-hook flag.)</summary>
    public new event Action<VideoPlayer>? Started;

    /// <summary>The clip reached its end: once per loop when looping, else once as it stops.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The clip cannot be played; the text says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Finds the clip's length; <see cref="Prepared"/> follows at the frame's main-thread turn.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing) return;
        var generation = ++_generation;
        if (_source == VideoSource.VideoClip)
        {
            if (_clip is null)
            {
                Fail("No clip is set.");
                return;
            }
            _preparing = true;
            var clip = _clip;
            MainThread.Post(() => FinishPreparing(generation, clip.Name, clip.Length));
            return;
        }
        if (string.IsNullOrEmpty(_url))
        {
            Fail("No URL is set.");
            return;
        }
        var url = _url;
        if (!TryGetLocalPath(url, out var path, out var remote))
        {
            Fail($"Cannot open \"{url}\": only local files, file:// and http(s) URLs can be played.");
            return;
        }
        var length = DefaultClipLength;
        if (!remote)
        {
            // Only the first boxes of the file are read, so this stays cheap on the main thread.
            try
            {
                if (!File.Exists(path))
                {
                    Fail($"Cannot read file \"{path}\": it does not exist.");
                    return;
                }
                using var file = File.OpenRead(path);
                if (Mp4Header.TryReadLength(file, out var read)) length = read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"Cannot read file \"{path}\": {e.Message}");
                return;
            }
        }
        _preparing = true;
        MainThread.Post(() => FinishPreparing(generation, url, length));
    }

    /// <summary>Starts or resumes playback, preparing first when needed.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Cannot play the disabled video player on '{GameObject.Name}'.");
            return;
        }
        _playWanted = true;
        if (IsPrepared) BeginPlaying();
        else if (HasSource) Prepare();
    }

    public void Pause()
    {
        _playWanted = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and forgets the preparation; the next <see cref="Play"/> starts the clip from the beginning.</summary>
    public void Stop()
    {
        _generation++;
        _preparing = false;
        _playWanted = false;
        IsPlaying = false;
        IsPaused = false;
        IsPrepared = false;
        _time = 0;
    }

    protected internal override void OnEnable() => _autoPlayPending = true;

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (_ownTexture is not null) Destroy(_ownTexture);
        _ownTexture = null;
    }

    protected internal override void Update()
    {
        if (_autoPlayPending)
        {
            // Decided at the first frame, so settings made right after the player was added count.
            _autoPlayPending = false;
            if (PlayOnAwake && !_playWanted && !IsPlaying && !IsPaused && HasSource) Play();
        }
        if (!IsPlaying) return;
        var delta = TimeUpdateMode == VideoTimeUpdateMode.GameTime ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        _time += delta * Math.Max(0f, PlaybackSpeed);
        if (_time < _length)
        {
            Paint();
            return;
        }
        if (IsLooping)
        {
            _time %= _length;
        }
        else
        {
            _time = _length;
            IsPlaying = false;
            _playWanted = false;
        }
        Paint();
        // Handlers may set the next clip or stop the player; nothing of this frame runs after them.
        LoopPointReached?.Invoke(this);
    }

    private bool HasSource => _source == VideoSource.VideoClip ? _clip is not null : !string.IsNullOrEmpty(_url);

    private void OnSourceChanged()
    {
        var keepPlaying = IsPlaying || _playWanted || PlayOnAwake;
        Stop();
        if (keepPlaying && IsActiveAndEnabled && HasSource)
        {
            _playWanted = true;
            Prepare();
        }
    }

    private void FinishPreparing(int generation, string clipName, double clipLength)
    {
        if (generation != _generation || IsDestroyed) return;
        _preparing = false;
        IsPrepared = true;
        _length = LengthOverride is > 0 ? LengthOverride.Value : clipLength;
        _clipName = clipName;
        _time = 0;
        Prepared?.Invoke(this);
        if (_playWanted && generation == _generation && IsActiveAndEnabled) BeginPlaying();
    }

    private void BeginPlaying()
    {
        if (IsPlaying) return;
        if (_time >= _length) _time = 0;
        IsPlaying = true;
        IsPaused = false;
        _paintedTexture = null;
        Paint();
        Started?.Invoke(this);
    }

    private void Paint()
    {
        var target = PictureTarget();
        if (target is null || target.IsDestroyed) return;
        if (!ReferenceEquals(target, _paintedTexture))
        {
            VideoPlaceholder.PaintStill(target, _clipName);
            _paintedTexture = target;
            _barFilled = 0;
        }
        VideoPlaceholder.PaintProgress(target, _length > 0 ? _time / _length : 1, ref _barFilled);
    }

    private Texture? PictureTarget()
    {
        if (RenderMode == VideoRenderMode.RenderTexture) return TargetTexture;
        if (_ownTexture is null)
        {
            var width = _source == VideoSource.VideoClip && _clip is not null ? _clip.Width : OwnTextureSize;
            var height = _source == VideoSource.VideoClip && _clip is not null ? _clip.Height : OwnTextureSize;
            _ownTexture = new RenderTexture(width, height) { Name = GameObject.Name + " video" };
        }
        return _ownTexture;
    }

    private void Fail(string message)
    {
        _playWanted = false;
        Debug.LogWarning($"Video player on '{GameObject.Name}': {message}");
        ErrorReceived?.Invoke(this, message);
    }

    private static bool TryGetLocalPath(string url, [NotNullWhen(true)] out string? path, out bool remote)
    {
        path = null;
        remote = false;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            path = "";
            remote = true;
            return true;
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            path = uri.LocalPath;
            return true;
        }
        // Anything else with a scheme ("content:", "jar:") is not a path; a drive letter is.
        var colon = url.IndexOf(':');
        if (colon > 1 && url.IndexOfAny(['/', '\\']) > colon) return false;
        path = Path.GetFullPath(url);
        return true;
    }
}
