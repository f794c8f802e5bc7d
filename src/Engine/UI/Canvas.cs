using System.Numerics;

namespace Engine.UI;

/// <summary>The root of a UI tree: drawn over the screen or placed in the world, ordered by <see cref="SortingOrder"/>.</summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private int _sortingOrder;
    private RectTransform? _rectTransform;

    internal readonly CanvasDrawList DrawList = new();
    internal int RegistrationOrder;
    internal Transform? SeenParent;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; UILayout.Invalidate(); }
    }

    /// <summary>Canvases with a higher order draw later and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UISystem.SortingChanged(); }
    }

    /// <summary>World-space canvases only: turn to face the camera when drawn, whatever the transform's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Screen-space canvases only: whether its elements can take the pointer.</summary>
    public bool ReceivesPointer { get; set; } = true;

    /// <summary>
    /// Screen-space canvases only: a layer above the app's whole view, as a phone's own views are (a native ad, a
    /// system dialog). It draws over the UI toolkit's panels and takes the pointer before them, also while the
    /// game's pointer routing is off.
    /// </summary>
    public bool DrawsAbovePanels { get; set; }

    public RectTransform RectTransform => _rectTransform ??= UIObjects.EnsureRectTransform(GameObject);

    /// <summary>Canvas units per screen pixel scale (1 for world-space canvases).</summary>
    public float ScaleFactor => _renderMode == CanvasRenderMode.ScreenSpace
        ? ComputeScaleFactor(new Vector2(Engine.App.Screen.Width, Engine.App.Screen.Height))
        : 1f;

    /// <summary>A canvas nested in another canvas is drawn as part of that canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The canvas of the top of this tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null) root = canvas;
            }
            return root;
        }
    }

    internal float ComputeScaleFactor(Vector2 screen)
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        return scaler?.ComputeScale(screen.X, screen.Y) ?? 1f;
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        UIEngineSystem.EnsureInstalled();
        UISystem.Register(this);
        UILayout.Invalidate();
    }

    protected internal override void OnDisable() => UISystem.Unregister(this);

    protected internal override void OnDestroy() => UISystem.Unregister(this);
}
