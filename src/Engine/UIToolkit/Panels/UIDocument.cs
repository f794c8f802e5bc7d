namespace Engine.UIToolkit;

/// <summary>
/// Shows a layout in the panel of its <see cref="panelSettings"/>. Enabling builds a fresh element tree from
/// <see cref="visualTreeAsset"/> at once; disabling drops the tree and its scheduled items. A new layout, new
/// settings or a new sorting order while enabled take effect at the next frame.
/// </summary>
public sealed class UIDocument : Behaviour
{
    private VisualTreeAsset? _visualTreeAsset;
    private PanelSettings? _panelSettings;
    private float _sortingOrder;
    private Panel? _panel;

    public VisualTreeAsset? visualTreeAsset
    {
        get => _visualTreeAsset;
        set
        {
            if (_visualTreeAsset == value) return;
            _visualTreeAsset = value;
            RequestRebuild();
        }
    }

    public PanelSettings? panelSettings
    {
        get => _panelSettings;
        set
        {
            if (_panelSettings == value) return;
            _panelSettings = value;
            RequestRebuild();
        }
    }

    /// <summary>The order of this document's root among the documents of its panel (higher on top).</summary>
    public float sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (!float.IsFinite(value) || _sortingOrder == value) return;
            _sortingOrder = value;
            _panel?.MarkDirty();
        }
    }

    /// <summary>The root of the tree built at the last enable; none while disabled.</summary>
    public VisualElement? rootVisualElement { get; private set; }

    internal bool RebuildPending { get; private set; }

    protected internal override void OnEnable() => Build();

    protected internal override void OnDisable() => Drop();

    internal void Rebuild()
    {
        RebuildPending = false;
        Drop();
        Build();
    }

    private void RequestRebuild()
    {
        if (rootVisualElement is null) return;
        RebuildPending = true;
        UIToolkitSystem.Instance.DocumentChanged(this);
    }

    private void Build()
    {
        var system = UIToolkitSystem.Instance;
        var root = new TemplateContainer { name = GameObject.Name + "-container", pickingMode = PickingMode.Ignore };
        root.style.position = Position.Absolute;
        root.style.left = 0;
        root.style.top = 0;
        root.style.right = 0;
        root.style.bottom = 0;
        _visualTreeAsset?.CloneTree(root);
        rootVisualElement = root;
        if (_panelSettings is null) return;
        _panel = system.GetPanel(_panelSettings);
        _panel.AddDocument(this, root);
    }

    private void Drop()
    {
        if (rootVisualElement is { } root)
        {
            _panel?.RemoveDocument(this, root);
            DropSchedules(root);
        }
        _panel = null;
        rootVisualElement = null;
    }

    private static void DropSchedules(VisualElement element)
    {
        element.Scheduler?.Clear();
        foreach (var child in element.ChildList) DropSchedules(child);
    }
}
