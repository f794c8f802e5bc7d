using Engine;
using Engine.Assets;

namespace Vantrel.TesterGUI;

/// <summary>
/// Samples every frame's unscaled duration into a ring and owns the graph that draws it. Measuring starts at
/// initialisation (or with the first showing of the overlay, when configured so) and goes on while the graph is
/// hidden; showing attaches the graph to the overlay's immediate-mode pass at its stored position.
/// </summary>
[RequiredServices(typeof(TesterGUIService), typeof(IEngineHostService))]
public class FpsCounterService : CoreService
{
    public const int MinimumSampleCount = 16;
    public const int MinimumTextureHeight = 8;

    private FpsGraphDisplayer? _displayer;
    private FrameTimeBuffer? _samples;
    private FPSCounterSettings _settings = new();
    private IEngineHostService? _measuringHost;
    private ITesterGUIService? _overlay;
    private Action? _drawPass;

    /// <summary>
    /// Without background capture, whether hiding the overlay also stops measuring. Off: once started, measuring
    /// goes on. Nothing in the SDK switches it; a build that wants the other behaviour sets it.
    /// </summary>
    public bool stopMeasuringWhenTesterGuiIsHidden;

    public bool IsVisible { get; private set; }

    public bool IsMeasuring => _measuringHost is not null;

    /// <summary>The graph; made at initialisation.</summary>
    public FpsGraphDisplayer? displayer => _displayer;

    public FrameTimeBuffer? Samples => _samples;

    public Texture2D? texture => _displayer?.Texture;

    public void Show() => SetVisbile(true);

    public void Hide() => SetVisbile(false);

    /// <summary>Showing re-reads the stored position; hiding leaves the measuring on.</summary>
    public void SetVisbile(bool visible)
    {
        if (visible == IsVisible || _displayer is null)
            return;
        if (visible)
        {
            _displayer.XStart = new FloatParam("fpsXStart", 0.02f).Value;
            _displayer.XEnd = new FloatParam("fpsXEnd", 0.98f).Value;
            _displayer.YStart = new FloatParam("fpsYStart", 0.86f).Value;
            _displayer.YEnd = new FloatParam("fpsYEnd", 0.95f).Value;
            IsVisible = true;
            _drawPass = _displayer.DrawPass;
            TesterGUIDocumentHandler.Instance.onGUIEvent.Add(_drawPass);
            StartMeasurements();
        }
        else
        {
            IsVisible = false;
            DetachDrawPass();
        }
    }

    public void StartMeasurements()
    {
        if (IsMeasuring)
            return;
        if (Core.EngineHost is not { } host)
        {
            Log.Warning("[FpsCounterService] No engine host service runs; frame times are not measured.");
            return;
        }

        _measuringHost = host;
        host.Update += Sample;
        host.Update += Redraw;
    }

    public void StopMeasurements()
    {
        if (_measuringHost is not { } host)
            return;
        _measuringHost = null;
        // A host deinitialised first, or whose object went with the engine's run, took its events and these handlers with it.
        if (host is { IsInitialized: true } and not EngineHostService { Behaviour: null })
        {
            host.Update -= Sample;
            host.Update -= Redraw;
        }
    }

    /// <summary>Puts a marker into the graph; the description is not shown.</summary>
    public void PlaceFPSMarker(string? description) => _samples?.Add(FrameTimeBuffer.Marker);

    public void Reset() => _samples?.Clear();

    /// <summary>The mean of the latest frame times, markers skipped.</summary>
    public float GetAverageOfLastFrameTimes(int frameCount) => _samples?.GetAverageOfLastFrameTimes(frameCount) ?? float.NaN;

    protected override void Initialize()
    {
        _settings = Core.GetService<TesterGUIService>()?.ConfigNode.FPSCounterSettings
            ?? Core.Config?.GetConfigNode<TesterGUIConfigNode>()?.FPSCounterSettings
            ?? new FPSCounterSettings();
        CheckSettings(_settings);
        _samples = new FrameTimeBuffer(_settings.sampleCount);
        _displayer = new FpsGraphDisplayer(_settings, _samples);
        if (_settings.captureInTheBackground)
        {
            StartMeasurements();
        }
        else if (Core.GetService<ITesterGUIService>() is { } overlay)
        {
            _overlay = overlay;
            overlay.OnVisibilityChanged += OnTesterGuiVisibilityChanged;
        }
    }

    /// <summary>Also takes the graph off the overlay: a re-initialised Core brings a new counter with its own graph.</summary>
    protected override void Deinitialize()
    {
        StopMeasurements();
        if (_overlay is not null)
            _overlay.OnVisibilityChanged -= OnTesterGuiVisibilityChanged;
        _overlay = null;
        IsVisible = false;
        DetachDrawPass();
    }

    /// <summary>A graph narrower than 16 columns has no guide step, and one lower than 8 rows no room for its bars.</summary>
    private static void CheckSettings(FPSCounterSettings settings)
    {
        var defaults = new FPSCounterSettings();
        if (settings.sampleCount < MinimumSampleCount)
        {
            Log.WarningFormat("[FpsCounterService] sampleCount {0} is below {1}; using {2}.", settings.sampleCount, MinimumSampleCount, defaults.sampleCount);
            settings.sampleCount = defaults.sampleCount;
        }

        if (settings.textureHeight < MinimumTextureHeight)
        {
            Log.WarningFormat("[FpsCounterService] textureHeight {0} is below {1}; using {2}.", settings.textureHeight, MinimumTextureHeight, defaults.textureHeight);
            settings.textureHeight = defaults.textureHeight;
        }
    }

    /// <summary>Measuring starts with the overlay's showing; it stops at its hiding only with <see cref="stopMeasuringWhenTesterGuiIsHidden"/>.</summary>
    private void OnTesterGuiVisibilityChanged(bool visible)
    {
        if (visible)
            StartMeasurements();
        else if (stopMeasuringWhenTesterGuiIsHidden)
            StopMeasurements();
    }

    private void Sample() => _samples?.Add(Time.UnscaledDeltaTime);

    private void Redraw()
    {
        if (IsVisible)
            _displayer?.RedrawTexture();
    }

    private void DetachDrawPass()
    {
        if (_drawPass is not null && TesterGUIDocumentHandler.HasInstance)
            TesterGUIDocumentHandler.Instance.onGUIEvent.Remove(_drawPass);
        _drawPass = null;
    }
}
