using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// A filter block of the "Console" panel: a sub-foldout with an "Enabled" switch (off at every start) and one
/// stored toggle per option. The selection keeps the order in which options were selected.
/// </summary>
public abstract class FilterSubFoldout
{
    public const string EnabledLabel = "Enabled";
    public const string FiltersLabel = "Filters:";

    /// <summary>An option never stored before starts selected.</summary>
    protected const bool defaultFilterValue = true;

    private readonly List<Toggle> _createdToggles = [];
    private readonly List<string> _currentFilter = [];

    protected FilterSubFoldout(IElementFactory factory)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    /// <summary>Raised after every change of the selection or of the switch.</summary>
    public Action? onChanged { get; set; }

    public abstract string Name { get; }

    /// <summary>The selection while the block is on; an empty list while it is off.</summary>
    public List<string> CurrentFilter => enabled ? _currentFilter : [];

    public bool enabled { get; protected set; }

    public Foldout? content { get; protected set; }

    public Toggle? enableToggle { get; private set; }

    public IReadOnlyList<Toggle> createdToggles => _createdToggles;

    protected IElementFactory factory { get; }

    /// <summary>The selection whatever the switch, for the blocks that add strings of their own.</summary>
    protected List<string> selection => _currentFilter;

    public abstract List<string> GetFilterOptions();

    public virtual VisualElement GetVisualElement()
    {
        content = factory.GetSubFoldout(Name);
        var block = factory.GetFactory(content);
        var options = GetFilterOptions();
        enableToggle = block.AddToggle(EnabledLabel, false, OnSwitched);
        block.AddLabel(FiltersLabel);
        _createdToggles.Clear();
        _currentFilter.Clear();
        foreach (var option in options)
        {
            var stored = new BoolParam(option + Name, defaultFilterValue);
            var toggle = block.GetToggle(option, stored.Value, value => OnOptionChanged(option, stored, value));
            _createdToggles.Add(toggle);
            toggle.SetEnabled(enabled);
            if (stored.Value && !_currentFilter.Contains(option))
                _currentFilter.Add(option);
            block.Add(toggle);
        }

        return content;
    }

    protected virtual void OnOptionChanged(string option, BoolParam stored, bool value)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (value && !_currentFilter.Contains(option))
            _currentFilter.Add(option);
        else if (!value)
            _currentFilter.Remove(option);
        stored.Value = value;
        onChanged?.Invoke();
    }

    /// <summary>The switch's reaction: the option toggles follow it and the selection follows the toggles.</summary>
    protected virtual void OnSwitched(bool value)
    {
        enabled = value;
        foreach (var toggle in _createdToggles)
        {
            toggle.SetEnabled(value);
            var option = toggle.text ?? "";
            if (toggle.value && !_currentFilter.Contains(option))
                _currentFilter.Add(option);
            else if (!toggle.value)
                _currentFilter.Remove(option);
        }

        AfterSwitched(value);
        onChanged?.Invoke();
    }

    /// <summary>What a block adds to the switch's reaction before the change is announced.</summary>
    protected virtual void AfterSwitched(bool value)
    {
    }
}
