using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Engine.UI;
using Engine.UIToolkit;
using Vantrel.Utility;

namespace Vantrel.TesterGUI;

/// <summary>
/// The service behind the tester overlay: opens it at start when configured (after the remote kill switch), creates
/// every panel of the loaded modules once, hands each shown document to a <see cref="DocumentBinding"/>, keeps the
/// visible flag and the stored open state, and raises the visibility notifications.
/// </summary>
[RequiredServices(typeof(IEngineHostService))]
public class TesterGUIService : CoreService, ITesterGUIService
{
    private List<ITesterGUIFoldout>? _toolFoldouts;
    private TesterGUIConfigNode? _configNode;
    private StatusDisplayer? _statusDisplayHandler;

    public Action<bool>? OnVisibilityChanged { get; set; }

    public Action? Hidden { get; set; }

    public bool IsVisible { get; private set; }

    /// <summary>The console, made at initialisation so it captures from the SDK's start, also while closed.</summary>
    public OutputPanel? console { get; private set; }

    /// <summary>The panels in display order; empty until the overlay was first shown.</summary>
    public IReadOnlyList<ITesterGUIFoldout> ToolFoldouts => _toolFoldouts ?? [];

    public TesterGUIConfigNode ConfigNode =>
        _configNode ??= Core.Config?.GetConfigNode<TesterGUIConfigNode>() ?? new TesterGUIConfigNode();

    public void Show()
    {
        if (!IsVisible)
            TesterGUIDocumentHandler.ShowStatic();
    }

    public void Hide() => Hide(true);

    public void Hide(bool savePreference)
    {
        if (!IsVisible)
            return;
        if (savePreference)
        {
            Prefs.SetInt(TesterGUIConfigNode.VisibilityPrefsKey, 0);
            Prefs.Save();
        }

        IsVisible = false;
        TesterGUIDocumentHandler.HideStatic();
        OnVisibilityChanged?.Invoke(false);
        Hidden?.Invoke();
    }

    public void AttachToDocument(UIDocument uiDocument)
    {
        if (Core.EngineHost is { } host)
            host.StartRoutine(AfterAFrame(uiDocument));
        else
            Log.Error("[TesterGUI] No engine host service to bind the document");
    }

    /// <summary>Shows the message on the status line while the overlay is visible; drops it otherwise.</summary>
    public void DisplayStatus(string message)
    {
        if (IsVisible)
            _statusDisplayHandler?.DisplayStatus(message);
    }

    public void ShowFPSCounter() => Core.GetService<FpsCounterService>()?.SetVisbile(true);

    public void HideFPSCounter() => Core.GetService<FpsCounterService>()?.SetVisbile(false);

    public void PlaceFPSMarker(string? description = null) => Core.GetService<FpsCounterService>()?.PlaceFPSMarker(description);

    /// <summary>Places the graph in fractions of the screen; without an FPS counter nothing is placed, with a warning.</summary>
    public void SetFPSPosition(Rect normalizedRect)
    {
        if (Core.GetService<FpsCounterService>()?.displayer is { } graph)
            graph.SetRect(normalizedRect, normalized: true);
        else
            Log.WarningFormat("[TesterGUI] No FPS counter service runs; the graph position {0} is not applied.", normalizedRect);
    }

    protected override void Initialize()
    {
        if (Core.IsInitialized)
            OnCoreInitializationSucceeded();
        else
            Core.InitializationSucceeded += OnCoreInitializationSucceeded;
        console = new OutputPanel(new ElementFactory());
        console.Setup();
        Core.Deinitialized += OnCoreDeinitialized;
    }

    /// <summary>
    /// Closes the overlay without storing the closed state (so it reopens at the next launch when remembered) and
    /// drops the subscriptions to Core, so that a re-initialised Core reaches only the running instance.
    /// </summary>
    protected override void Deinitialize()
    {
        if (_toolFoldouts is not null)
        {
            foreach (var panel in _toolFoldouts)
                (panel as IStartOnTesterGUIServiceInitialize)?.OnDeinitialize();
        }

        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
        Core.Deinitialized -= OnCoreDeinitialized;
        console?.Teardown();
        Hide(false);
    }

    private void OnCoreDeinitialized() => Hide(false);

    private void OnCoreInitializationSucceeded() => _ = StartUpAsync();

    private async Task StartUpAsync()
    {
        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
        try
        {
            await ConfigNode.UpdateRemoteConfigAsync();
            if (ConfigNode.ShouldShowOnStart && !IsVisible)
                TesterGUIDocumentHandler.ShowStatic();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Exception when getting remote configuration {0}", e);
        }
    }

    private IEnumerator AfterAFrame(UIDocument uiDocument)
    {
        yield return null;
        try
        {
            _statusDisplayHandler = new StatusDisplayer(uiDocument);
            _toolFoldouts ??= CreateToolInstances();
            _ = new DocumentBinding(uiDocument, this);
            IsVisible = true;
            Prefs.SetInt(TesterGUIConfigNode.VisibilityPrefsKey, 1);
            Prefs.Save();
            OnVisibilityChanged?.Invoke(true);
            DisplayStatus(string.Format(CultureInfo.InvariantCulture, "TesterGUI started with {0} foldouts.", _toolFoldouts.Count));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Exception {0}", e);
            // No overlay may stay on screen without a working close button.
            if (!IsVisible)
                TesterGUIDocumentHandler.HideStatic();
        }
    }

    private List<ITesterGUIFoldout> CreateToolInstances()
    {
        var stopwatch = Stopwatch.StartNew();
        _toolFoldouts = [];
        var types = ReflectionUtility.GetInheritingTypes(typeof(ITesterGUIFoldout)).ToList();
        var created = new List<(string Name, ITesterGUIFoldout Panel)>();
        var hidden = new List<string>();
        foreach (var type in types)
        {
            if (!ConfigNode.enabledStatusConfiguration.ShouldDisplayFoldout(type))
            {
                hidden.Add(type.Name);
                continue;
            }

            try
            {
                if (ReflectionUtility.CreateInstance(type) is not ITesterGUIFoldout panel)
                    continue;
                (panel as IStartOnTesterGUIServiceInitialize)?.OnInitialize();
                created.Add((panel.Name, panel));
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[{0}] Error while  creating foldout of type {1}: {2}.", nameof(TesterGUIService), type, (e.InnerException ?? e).Message);
            }
        }

#pragma warning disable CA1309 // Panels are listed in the reader's alphabetical order (alpha before Beta), not by character code.
        created.Sort(static (a, b) => string.Compare(a.Name, b.Name, CultureInfo.InvariantCulture, CompareOptions.None));
#pragma warning restore CA1309
        _toolFoldouts.AddRange(created.Select(static pair => pair.Panel));
        if (hidden.Count == 0)
            Log.InfoFormat("[TesterGUI] Generation for {0} foldouts took {1} ms.", types.Count, stopwatch.ElapsedMilliseconds);
        else
            Log.InfoFormat("[TesterGUI] not displaying {0} foldouts set to hidden in ConfigNode: {1}). Generation took {2} ms.", hidden.Count, string.Join(",  ", hidden), stopwatch.ElapsedMilliseconds);
        return _toolFoldouts;
    }
}
