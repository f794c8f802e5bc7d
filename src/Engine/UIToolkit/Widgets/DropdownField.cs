namespace Engine.UIToolkit;

/// <summary>
/// A choice from a list of texts. A press opens the list as the last child of the panel root; picking an
/// item sets the value, a press outside the list closes it. An empty list or an index outside it shows no choice.
/// </summary>
public class DropdownField : BaseField<string>
{
    public new const string ussClassName = "ui-dropdown-field";
    public const string textUssClassName = "ui-dropdown-field__text";
    public const string arrowUssClassName = "ui-dropdown-field__arrow";

    private readonly Label _shown;
    private List<string> _choices = new();
    private DropdownList? _open;

    public DropdownField() : this(null) { }

    public DropdownField(string? label) : base(label, "")
    {
        AddToClassList(ussClassName);
        _shown = new Label { pickingMode = PickingMode.Ignore };
        _shown.AddToClassList(textUssClassName);
        var arrow = new Label("v") { pickingMode = PickingMode.Ignore };
        arrow.AddToClassList(arrowUssClassName);
        visualInput.Add(_shown);
        visualInput.Add(arrow);
        visualInput.RegisterCallback<PointerDownEvent>(_ => Open());
    }

    public DropdownField(string? label, List<string> choices, int defaultIndex) : this(label)
    {
        _choices = choices ?? new List<string>();
        index = defaultIndex;
    }

    public List<string> choices
    {
        get => _choices;
        set
        {
            _choices = value ?? new List<string>();
            UpdateShown();
        }
    }

    /// <summary>The position of the value in <see cref="choices"/>, or -1.</summary>
    public int index
    {
        get => _choices.IndexOf(value);
        set => this.value = value >= 0 && value < _choices.Count ? _choices[value] : "";
    }

    /// <summary>Whether the list is open.</summary>
    public bool isOpen => _open is not null;

    protected override string Coerce(string candidate) => candidate ?? "";

    protected override void ValueDisplayChanged() => UpdateShown();

    internal override bool TrySetAttribute(string attribute, string text)
    {
        switch (attribute)
        {
            case "choices":
                choices = text.Split(',', StringSplitOptions.TrimEntries).ToList();
                return true;
            case "index" when int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number):
                index = number;
                return true;
            case "value":
                SetValueWithoutNotify(text);
                return true;
        }
        return base.TrySetAttribute(attribute, text);
    }

    internal override void OnDetachingFromPanel() => Close();

    internal void Close()
    {
        var list = _open;
        _open = null;
        list?.RemoveFromHierarchy();
    }

    internal void Pick(int choice)
    {
        Close();
        if (choice >= 0 && choice < _choices.Count) value = _choices[choice];
    }

    private void Open()
    {
        if (!enabledInHierarchy || panel is null || _open is not null) return;
        _open = new DropdownList(this, _choices, index);
        panel.visualTree.Add(_open);
    }

    private void UpdateShown() => _shown.text = _choices.Contains(value) ? value : "";
}
