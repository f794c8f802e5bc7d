using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The text filter block: the selected predefined strings, and an optional typed string, become the console's
/// filter strings. The typed string is stored under "Custom Filter".
/// </summary>
public class StringFilter : FilterSubFoldout
{
    public const string CustomFilterKey = "Custom Filter";
    public const string UseCustomLabel = "Use Custom Filter";
    public const string CustomLabel = "Custom:";

    private readonly StringParam _customFilter = new(CustomFilterKey);
    private string _customText = "";

    public StringFilter(IElementFactory factory, ConsoleLineHandlerConfiguration config, string label)
        : base(factory)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.label = label ?? throw new ArgumentNullException(nameof(label));
    }

    public string label { get; }

    public ConsoleLineHandlerConfiguration config { get; }

    public override string Name => "Preconfigured Filters";

    public Toggle? useCustomToggle { get; private set; }

    public TextField? customField { get; private set; }

    public override List<string> GetFilterOptions() => config.settings.predefinedFilters.Where(static f => !string.IsNullOrEmpty(f)).ToList();

    public override VisualElement GetVisualElement()
    {
        var block = base.GetVisualElement();
        content!.text = label;
        var blockFactory = factory.GetFactory(block);
        _customText = _customFilter.Value ?? "";
        useCustomToggle = blockFactory.AddToggle(UseCustomLabel, false, OnUseCustomChanged);
        useCustomToggle.style.left = 4;
        customField = blockFactory.AddTextField(CustomLabel, _customText, OnCustomTextChanged);
        useCustomToggle.SetEnabled(enabled);
        customField.SetEnabled(enabled);
        return block;
    }

    protected override void AfterSwitched(bool value)
    {
        // Added before the switch is announced, so the console filters by the typed string at once.
        if (useCustomToggle is { value: true } && _customText.Length > 0 && !selection.Contains(_customText))
            selection.Add(_customText);
        useCustomToggle?.SetEnabled(value);
        customField?.SetEnabled(value);
    }

    private void OnUseCustomChanged(bool value)
    {
        if (_customText.Length > 0)
        {
            if (value && !selection.Contains(_customText))
                selection.Add(_customText);
            else if (!value)
                selection.Remove(_customText);
        }

        onChanged?.Invoke();
    }

    private void OnCustomTextChanged(string text)
    {
        var previous = _customText;
        _customText = text ?? "";
        // The toggle's own reaction runs first and already adds or drops the new text.
        if (useCustomToggle is not null)
            useCustomToggle.value = _customText.Length > 0;
        if (_customText.Length > 0 && !selection.Contains(_customText))
            selection.Add(_customText);
        if (previous.Length > 0 && previous != _customText)
            selection.Remove(previous);
        onChanged?.Invoke();
        _customFilter.Value = _customText;
    }
}
