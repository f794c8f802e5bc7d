namespace Engine.UIToolkit;

/// <summary>
/// Shows a layout in the panel of its <see cref="panelSettings"/>. Enabling builds a fresh element tree from
/// <see cref="visualTreeAsset"/> at once; disabling drops the tree and its scheduled items. While enabled, a new
/// layout rebuilds the tree at the next frame, and new settings move the same tree to their panel then.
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
            if (rootVisualElement is null) return;
            PanelChangePending = true;
            UIToolkitSystem.Instance.DocumentChanged(this);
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

    internal bool PanelChangePending { get; private set; }

    protected internal override void OnEnable() => Build();

    protected internal override void OnDisable() => Drop();

    /// <summary>Applies what changed since the last frame: a new layout rebuilds, new settings move the tree.</summary>
    internal void ApplyChanges()
    {
        if (RebuildPending)
        {
            RebuildPending = PanelChangePending = false;
            Drop();
            Build();
            return;
        }
        if (!PanelChangePending || rootVisualElement is not { } root) return;
        PanelChangePending = false;
        _panel?.RemoveDocument(this, root);
        _panel = _panelSettings is null ? null : UIToolkitSystem.Instance.GetPanel(_panelSettings);
        _panel?.AddDocument(this, root);
    }

    private void RequestRebuild()
    {
        if (rootVisualElement is null) return;
        RebuildPending = true;
        UIToolkitSystem.Instance.DocumentChanged(this);
    }

    private void Build()
    {
        RebuildPending = PanelChangePending = false;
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
