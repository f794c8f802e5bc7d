/*
 * Watches the pointer on each host update and shows the tester GUI when a drag visits the
 * configured corners in order. Start-up waits for the core, reads the configuration and only then
 * subscribes OnUpdate, which feeds positions to TrackTouch. GetCorner turns a position into a
 * corner using four limit points, which are recalculated a frame after the screen's size or
 * orientation changes. Progress lives in the sequence index, the next expected corner and the last
 * corner seen; ResetTracking puts all three back together.
 */
using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace Vantrel.TesterGUI;

/// <summary>
/// Opens the overlay when one continuous drag passes through the configured screen corners in order. Touch screens
/// track the first finger's movement; other platforms track the mouse while its left button is held. A new press
/// starts over.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(IEngineHostService), typeof(ITesterGUIService))]
public class TesterGUILauncherService : CoreService
{
    private const int MinimumSequenceLength = 3;

    /// <summary>
    /// The box the pointer was in at the last tracked sample, so that staying in one box over many
    /// frames counts once.
    /// </summary>
    private ScreenCorner _lastCorner = ScreenCorner.None;

    // None until the first frame, so that the first frame always computes the boxes.
    private ScreenOrientation? _orientation;
    private LauncherConfiguration? _configuration;
    private Vector2 _vTopLeft;
    private Vector2 _vBottomLeft;
    private Vector2 _vTopRight;
    private Vector2 _vBottomRight;
    private int _currentSequenceIndex;
    private ScreenCorner _nextCorner;

    // A resized window moves the corners as a rotation does.
    private (int Width, int Height) _screenSize;
    private float _cornerSize;
    /// <summary>
    /// Set only while OnUpdate is attached, so it also serves as the active flag and tells
    /// Deinitialize what to detach from.
    /// </summary>
    private IEngineHostService? _subscribedHost;

    /// <summary>Whether the launcher watches the pointer.</summary>
    public bool IsActive => _subscribedHost is not null;

    public ScreenCorner NextCorner => _nextCorner;

    public int CurrentSequenceIndex => _currentSequenceIndex;

    public void ShowTesterGUI() => Core.GetService<ITesterGUIService>()?.Show();

    /// <summary>The corner box holding a point (pixels, origin bottom-left); the first test that holds wins where boxes overlap.</summary>
    public ScreenCorner GetCorner(Vector2 p)
    {
        if (p.X <= _vTopLeft.X && p.Y >= _vTopLeft.Y)
            return ScreenCorner.TopLeft;
        if (p.X <= _vBottomLeft.X && p.Y <= _vBottomLeft.Y)
            return ScreenCorner.BottomLeft;
        if (p.X >= _vTopRight.X && p.Y >= _vTopRight.Y)
            return ScreenCorner.TopRight;
        if (p.X >= _vBottomRight.X && p.Y <= _vBottomRight.Y)
            return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    protected override void Initialize()
    {
        // The core may already be up, in which case its success event can't be relied on to start
        // the launcher, so the handler is called directly.
        if (Core.IsInitialized)
            OnCoreInitialized();
        else
            Core.InitializationSucceeded += OnCoreInitialized;
    }

    protected override void Deinitialize()
    {
        // Covers a shutdown before the core came up; removing a handler that isn't attached does
        // nothing.
        Core.InitializationSucceeded -= OnCoreInitialized;
        // A host deinitialised first, or whose object went with the engine's run, took its events and this handler with it.
        if (_subscribedHost is { IsInitialized: true } host and not EngineHostService { Behaviour: null })
            host.Update -= OnUpdate;
        _subscribedHost = null;
    }

    /// <summary>
    /// The task is discarded, so StartAsync has to catch and log its own failures.
    /// </summary>
    private void OnCoreInitialized() => _ = StartAsync();

    private async Task StartAsync()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        try
        {
            var node = Core.Config?.GetConfigNode<TesterGUIConfigNode>()
                       ?? throw new InvalidOperationException("The configuration has no tester GUI node.");
            // The remote configuration is awaited before any setting is read, and a disabled flag
            // ends the start with no update handler attached.
            if (await node.UpdateRemoteConfigAsync() == RemoteFlagState.Disabled)
                return;
            _configuration = node.launcherConfiguration;
            // A missing sequence fails this pattern just as one with fewer than three corners
            // does.
            if (_configuration.sequence is not { Count: >= MinimumSequenceLength } sequence)
            {
                Log.InfoFormat("[{0}] Not starting, sequence too short", nameof(TesterGUILauncherService));
                return;
            }

            _cornerSize = ValidCornerSize(_configuration.cornerSize);
            var host = Core.EngineHost ?? throw new InvalidOperationException("No engine host service runs.");
            // With the GUI disabled the sequence is still loaded, but no frames are watched and
            // IsActive stays false.
            if (!node.generalConfiguration.disableTesterGUI)
            {
                host.Update += OnUpdate;
                _subscribedHost = host;
            }

            _nextCorner = sequence[0];
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to initialize launcher service: {0}", e);
        }
    }

    private static float ValidCornerSize(float configured)
    {
        // NaN, infinities, zero and negative sizes all fall back to the default of a new
        // LauncherConfiguration.
        if (float.IsFinite(configured) && configured > 0)
            return configured;
        var fallback = new LauncherConfiguration().cornerSize;
        Log.WarningFormat("[TesterGUI] cornerSize {0} is not a number above 0; using {1}", configured, fallback);
        return fallback;
    }

    private void OnUpdate()
    {
        var size = (Screen.Width, Screen.Height);
        if (_orientation != Screen.Orientation || size != _screenSize)
        {
            // Stored before the routine starts, so the next frame sees no difference and doesn't
            // start another one.
            _orientation = Screen.Orientation;
            _screenSize = size;
            _subscribedHost?.StartRoutine(RecalculateScreen());
        }

        if (!Engine.App.Application.IsMobilePlatform)
        {
            // The frame of the press only resets; positions count from the next frame on, while
            // the button is held.
            if (EngineInput.GetMouseButtonDown(0))
                ResetTracking();
            else if (EngineInput.GetMouseButton(0))
                TrackTouch(EngineInput.MousePosition);
            return;
        }

        if (EngineInput.TouchCount == 0)
            return;
        var touch = EngineInput.GetTouch(0);
        // Lifting the finger resets nothing by itself; the next touch's Began phase does.
        if (touch.Phase == TouchPhase.Began)
            ResetTracking();
        else if (touch.Phase == TouchPhase.Moved)
            TrackTouch(touch.Position);
    }

    private IEnumerator RecalculateScreen()
    {
        // Waits one frame, then reads the orientation and size afresh rather than using the values
        // that triggered the routine.
        yield return null;
        try
        {
            _orientation = Screen.Orientation;
            CalculateScreenCorners();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to calculate screen corners: {0}", e);
        }
    }

    private void CalculateScreenCorners()
    {
        // The corner size is a fraction of each side. With 0.1 on a 1000 by 2000 screen, the
        // top-left box is x up to 100 and y from 1800, and the bottom-right box is x from 900 and
        // y up to 200.
        var c = _cornerSize;
        float width = Screen.Width;
        float height = Screen.Height;
        _vTopLeft = new Vector2(c * width, (1 - c) * height);
        _vBottomLeft = new Vector2(c * width, c * height);
        _vTopRight = new Vector2((1 - c) * width, (1 - c) * height);
        _vBottomRight = new Vector2((1 - c) * width, c * height);
    }

    /// <summary>
    /// Advances the sequence on entering a box. For TopLeft, TopRight, BottomRight, the index goes
    /// 1, 2, 3; at 3 it equals the count, the GUI is shown and tracking starts over.
    /// </summary>
    private void TrackTouch(Vector2 p)
    {
        var corner = GetCorner(p);
        var sequence = _configuration?.sequence;
        if (sequence is null || _currentSequenceIndex >= sequence.Count || corner == _lastCorner)
            return;
        _lastCorner = corner;
        if (corner == _nextCorner)
        {
            _currentSequenceIndex++;
            if (_currentSequenceIndex < sequence.Count)
            {
                _nextCorner = sequence[_currentSequenceIndex];
                return;
            }

            ShowTesterGUI();
            ResetTracking();
            return;
        }

        // Crossing the space between boxes keeps the progress, while entering a wrong corner loses
        // it.
        if (corner == ScreenCorner.None)
            return;
        ResetTracking();
    }

    private void ResetTracking()
    {
        _currentSequenceIndex = 0;
        if (_configuration?.sequence is { Count: > 0 } sequence)
            _nextCorner = sequence[0];
        // Forgetting the last corner lets the next sample in the same box count, so a wrong corner
        // that is also the first of the sequence can begin a new attempt.
        _lastCorner = ScreenCorner.None;
    }
}
