using Engine;
using Engine.App;
using Engine.Devices;
using Engine.Input;
using Engine.UI;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Hosts the overlay document on a persistent object: loads the layout and panel settings, shows and hides the
/// document, takes the canvases' pointer routing and the debug-options list out of play while the overlay is open,
/// closes it on Escape (the back button) and forwards the immediate-mode pass and the quit notification.
/// </summary>
public sealed class TesterGUIDocumentHandler : Behaviour
{
    public const string TesterGUIObjectName = "TesterGUI";

    /// <summary>Run in every immediate-mode GUI pass.</summary>
    public readonly List<Action> onGUIEvent = [];

    /// <summary>Run when the application quits.</summary>
    public readonly List<Action> onApplicationQuitEvent = [];

    /// <summary>Show as soon as the handler starts.</summary>
    public bool showOnStart;

    private bool _wasChecked;
    private AssetCollection? _collection;
    private bool _isShowing;
    private bool _isDocumentValid;
    private bool _engineDeveloperConsoleVisible;

    public static TesterGUIDocumentHandler Instance => Shared.instance is { IsDestroyed: false } known ? known : FindOrCreateDocument();

    /// <summary>Whether a handler exists, without making one.</summary>
    public static bool HasInstance => Shared.instance is { IsDestroyed: false };

    public UIDocument? Doc => _collection?.doc;

    public bool IsShowing => _isShowing;

    private static SharedState Shared => EngineContext.Current.Local<SharedState>();

    /// <summary>The first handler of the loaded scenes, or a new one on a persistent object named "TesterGUI".</summary>
    public static TesterGUIDocumentHandler FindOrCreateDocument()
    {
        var state = Shared;
        if (state.instance is { IsDestroyed: false } known)
            return known;
        var found = FindObjectsOfType<TesterGUIDocumentHandler>(includeInactive: true).FirstOrDefault();
        if (found is null)
        {
            var holder = new GameObject(TesterGUIObjectName);
            DontDestroyOnLoad(holder);
            holder.AddComponent<UIDocument>().Enabled = false;
            found = holder.AddComponent<TesterGUIDocumentHandler>();
        }

        state.instance = found;
        return found;
    }

    public static void ShowStatic()
    {
        if (!Instance.ShowUIDocument())
            Log.Error("[TesterGUI] Could not show UI Document.");
    }

    /// <summary>Hides the document; without a handler nothing was shown, and none is made.</summary>
    public static void HideStatic()
    {
        if (Shared.instance is { IsDestroyed: false } known)
            known.HideUIDocument();
    }

    public bool ShowUIDocument()
    {
        if (_isShowing)
            return true;
        _engineDeveloperConsoleVisible = DebugOptions.IsVisible;
        DebugOptions.IsVisible = false;
        if (_collection?.doc is null)
            _isDocumentValid = CheckDocument();
        if (!_isDocumentValid || _collection?.doc is not { } doc)
        {
            DebugOptions.IsVisible = _engineDeveloperConsoleVisible;
            return false;
        }

        doc.Enabled = true;
        _isShowing = true;
        SetEventActive(false);
        return BuildUI(doc);
    }

    public void HideUIDocument()
    {
        if (_collection?.doc is { } doc)
            doc.Enabled = false;
        _isShowing = false;
        SetEventActive(true);
        DebugOptions.IsVisible = _engineDeveloperConsoleVisible;
    }

    protected override void Start()
    {
        var state = Shared;
        if (state.instance is not { IsDestroyed: false })
        {
            state.instance = this;
        }
        else if (state.instance != this)
        {
            Destroy(this);
            return;
        }

        if (showOnStart)
            ShowUIDocument();
    }

    protected override void Update()
    {
        if (_isShowing && Engine.Input.Input.GetKeyDown(KeyCode.Escape) && ConfigNode().launcherConfiguration.allowClosingWithBack)
            Core.GetService<ITesterGUIService>()?.Hide();
    }

    protected override void OnGUI()
    {
        foreach (var callback in onGUIEvent.ToArray())
            callback();
    }

    protected override void OnApplicationQuit()
    {
        foreach (var callback in onApplicationQuitEvent.ToArray())
            callback();
    }

    private static TesterGUIConfigNode ConfigNode() =>
        Core.GetService<TesterGUIService>()?.ConfigNode ?? Core.Config?.GetConfigNode<TesterGUIConfigNode>() ?? new TesterGUIConfigNode();

    /// <summary>
    /// The canvases' pointer routing is the game's UI input event system: opening switches it off (remembering
    /// whether it was on), closing switches it on again when it was on. It is never destroyed, so nothing is recreated.
    /// </summary>
    private static void SetEventActive(bool active)
    {
        var state = Shared;
        if (!active)
        {
            state.eventSystemExisted = EventSystem.Enabled;
            EventSystem.Enabled = false;
        }
        else if (!EventSystem.Enabled && state.eventSystemExisted)
        {
            EventSystem.Enabled = true;
        }
    }

    private static bool BuildUI(UIDocument doc)
    {
        if (doc.rootVisualElement is null)
        {
            Log.Error("[TesterGUI] Could not find root visual element, loading document failed?");
            return false;
        }

        Core.GetService<ITesterGUIService>()?.AttachToDocument(doc);
        return true;
    }

    private bool CheckDocument()
    {
        if (_wasChecked)
            return _isDocumentValid;
        _collection ??= new AssetCollection();
        if (GameObject.GetComponent<UIDocument>() is not { } doc)
        {
            doc = GameObject.AddComponent<UIDocument>();
            doc.Enabled = false;
        }

        _collection.doc = doc;
        var display = ConfigNode().displayConfiguration;
        _collection.visualTreeAsset ??= doc.visualTreeAsset;
        if (_collection.visualTreeAsset is null)
        {
            var layout = Resources.Load<VisualTreeAsset>(display.uxmlFileName);
            if (layout is null)
            {
                Log.ErrorFormat("[{0}:{1}] Failed to load UXML Layout.", nameof(TesterGUIDocumentHandler), nameof(CheckDocument));
                return false;
            }

            _collection.visualTreeAsset = layout;
        }

        if (_collection.panelSettings is null)
        {
            var settings = Resources.Load<PanelSettings>(display.panelSettingsFileName);
            if (settings is null)
            {
                Log.InfoFormat("[{0}:{1}] Failed to load panel settings.", nameof(TesterGUIDocumentHandler), nameof(CheckDocument));
                return false;
            }

            var copy = settings.Clone();
            copy.Name = TesterGUIObjectName;
            copy.sortingOrder = display.sortingOrder;
            _collection.panelSettings = copy;
        }

        _collection.ApplyCollection();
        _wasChecked = true;
        return true;
    }

    private sealed class SharedState
    {
        public TesterGUIDocumentHandler? instance;
        public bool eventSystemExisted;
    }
}
