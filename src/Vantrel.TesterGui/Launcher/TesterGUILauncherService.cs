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

    private ScreenCorner lastCorner = ScreenCorner.None;

    // None until the first frame, so that the first frame always computes the boxes.
    private ScreenOrientation? orientation;
    private LauncherConfiguration? configuration;
    private Vector2 vTopLeft;
    private Vector2 vBottomLeft;
    private Vector2 vTopRight;
    private Vector2 vBottomRight;
    private int currentSequenceIndex;
    private ScreenCorner nextCorner;

    // A resized window moves the corners as a rotation does.
    private (int Width, int Height) screenSize;
    private float cornerSize;
    private IEngineHostService? subscribedHost;

    /// <summary>Whether the launcher watches the pointer.</summary>
    public bool IsActive => subscribedHost is not null;

    public ScreenCorner NextCorner => nextCorner;

    public int CurrentSequenceIndex => currentSequenceIndex;

    public void ShowTesterGUI() => Core.GetService<ITesterGUIService>()?.Show();

    /// <summary>The corner box holding a point (pixels, origin bottom-left); the first test that holds wins where boxes overlap.</summary>
    public ScreenCorner GetCorner(Vector2 p)
    {
        if (p.X <= vTopLeft.X && p.Y >= vTopLeft.Y)
            return ScreenCorner.TopLeft;
        if (p.X <= vBottomLeft.X && p.Y <= vBottomLeft.Y)
            return ScreenCorner.BottomLeft;
        if (p.X >= vTopRight.X && p.Y >= vTopRight.Y)
            return ScreenCorner.TopRight;
        if (p.X >= vBottomRight.X && p.Y <= vBottomRight.Y)
            return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    protected override void Initialize()
    {
        if (Core.IsInitialized)
            OnCoreInitialized();
        else
            Core.InitializationSucceeded += OnCoreInitialized;
    }

    protected override void Deinitialize()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (subscribedHost is { } host)
            host.Update -= OnUpdate;
        subscribedHost = null;
    }

    private void OnCoreInitialized() => _ = StartAsync();

    private async Task StartAsync()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        try
        {
            var node = Core.Config?.GetConfigNode<TesterGUIConfigNode>()
                       ?? throw new InvalidOperationException("The configuration has no tester GUI node.");
            if (await node.UpdateRemoteConfigAsync() == RemoteFlagState.Disabled)
                return;
            configuration = node.launcherConfiguration;
            if (configuration.sequence is not { Count: >= MinimumSequenceLength } sequence)
            {
                Log.InfoFormat("[{0}] Not starting, sequence too short", nameof(TesterGUILauncherService));
                return;
            }

            cornerSize = ValidCornerSize(configuration.cornerSize);
            var host = Core.EngineHost ?? throw new InvalidOperationException("No engine host service runs.");
            if (!node.generalConfiguration.disableTesterGUI)
            {
                host.Update += OnUpdate;
                subscribedHost = host;
            }

            nextCorner = sequence[0];
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to initialize launcher service: {0}", e);
        }
    }

    private static float ValidCornerSize(float configured)
    {
        if (float.IsFinite(configured) && configured > 0)
            return configured;
        var fallback = new LauncherConfiguration().cornerSize;
        Log.WarningFormat("[TesterGUI] cornerSize {0} is not a number above 0; using {1}", configured, fallback);
        return fallback;
    }

    private void OnUpdate()
    {
        var size = (Screen.Width, Screen.Height);
        if (orientation != Screen.Orientation || size != screenSize)
        {
            orientation = Screen.Orientation;
            screenSize = size;
            subscribedHost?.StartRoutine(RecalculateScreen());
        }

        if (!Engine.App.Application.IsMobilePlatform)
        {
            if (EngineInput.GetMouseButtonDown(0))
                ResetTracking();
            else if (EngineInput.GetMouseButton(0))
                TrackTouch(EngineInput.MousePosition);
            return;
        }

        if (EngineInput.TouchCount == 0)
            return;
        var touch = EngineInput.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
            ResetTracking();
        else if (touch.Phase == TouchPhase.Moved)
            TrackTouch(touch.Position);
    }

    private IEnumerator RecalculateScreen()
    {
        yield return null;
        try
        {
            orientation = Screen.Orientation;
            CalculateScreenCorners();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to calculate screen corners: {0}", e);
        }
    }

    private void CalculateScreenCorners()
    {
        var c = cornerSize;
        float width = Screen.Width;
        float height = Screen.Height;
        vTopLeft = new Vector2(c * width, (1 - c) * height);
        vBottomLeft = new Vector2(c * width, c * height);
        vTopRight = new Vector2((1 - c) * width, (1 - c) * height);
        vBottomRight = new Vector2((1 - c) * width, c * height);
    }

    private void TrackTouch(Vector2 p)
    {
        var corner = GetCorner(p);
        var sequence = configuration?.sequence;
        if (sequence is null || currentSequenceIndex >= sequence.Count || corner == lastCorner)
            return;
        lastCorner = corner;
        if (corner == nextCorner)
        {
            currentSequenceIndex++;
            if (currentSequenceIndex < sequence.Count)
            {
                nextCorner = sequence[currentSequenceIndex];
                return;
            }

            ShowTesterGUI();
            ResetTracking();
            return;
        }

        if (corner == ScreenCorner.None)
            return;
        ResetTracking();
    }

    private void ResetTracking()
    {
        currentSequenceIndex = 0;
        if (configuration?.sequence is { Count: > 0 } sequence)
            nextCorner = sequence[0];
        lastCorner = ScreenCorner.None;
    }
}
