/*
 * Implements the factory contract with stock widgets, so that tests of the shortcuts don't depend
 * on a styled factory. Get methods build an element without adding it to Content; Add and
 * LogResult are what append. Overloads narrow down to one that builds the widget, and along the
 * way preference keys and the callbacks of value widgets are dropped. Factories made here carry
 * this one as their parent.
 */
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Tests.TesterGUI;

/// <summary>A factory over one element that makes stock widgets and nothing more, for testing the shortcuts over the contract.</summary>
internal sealed class PlainFactory(VisualElement content, IElementFactory? parent = null) : IElementFactory
{
    public string Text { get; set; } = "";

    public VisualElement Content { get; } = content;

    /// <summary>
    /// A plain value, not tied to the state of the Foldout.
    /// </summary>
    public bool IsExpanded { get; set; }

    /// <summary>
    /// Set by the test to play an open or closed branch; it is not worked out from the parents.
    /// </summary>
    public bool IsBranchExpanded { get; set; }

    /// <summary>
    /// Only held here; Clear does not invoke it.
    /// </summary>
    public Action? Destroyed { get; set; }

    public IElementFactory? ParentFactory { get; } = parent;

    /// <summary>
    /// Null unless the factory wraps a foldout, as one from GetSubFactory does.
    /// </summary>
    public Foldout? Foldout => Content as Foldout;

    public void Clear() => Content.Clear();

    public void Add(VisualElement element) => Content.Add(element);

    public void LogResult(string message) => Add(new Label(message));

    /// <summary>
    /// The new foldout becomes the Content of the returned factory and has no parent element until
    /// a caller adds it.
    /// </summary>
    public IElementFactory GetSubFactory(string name) => new PlainFactory(GetSubFoldout(name), this);

    public IElementFactory GetFactory(VisualElement element) => new PlainFactory(element, this);

    public Label GetLabel(string label) => new(label);

    /// <summary>
    /// The button is the one widget whose callback is wired up.
    /// </summary>
    public Button GetButton(string label, Action callback) => new(callback) { text = label };

    /// <summary>
    /// The callback is not registered, so changing the toggle's value calls nothing.
    /// </summary>
    public Toggle GetToggle(string label, Action<bool>? callback, bool defaultValue) => new(label) { value = defaultValue };

    public Toggle GetToggle(string label, bool defaultValue, Action<bool>? callback) => GetToggle(label, callback, defaultValue);

    /// <summary>
    /// The preference key is ignored: the value is the default given, not a stored one.
    /// </summary>
    public Toggle GetToggle(string label, string prefKey, Action<bool>? callback, bool defaultValue) => GetToggle(label, callback, defaultValue);

    public TextField GetTextField(string textFieldLabel) => new(textFieldLabel);

    public TextField GetTextField(string textFieldLabel, string initialValue, Action<string>? onChanged) => new(textFieldLabel) { value = initialValue };

    /// <summary>
    /// Sliders made without a range run from 0 to 1.
    /// </summary>
    public Slider GetSlider(string label) => new(label, 0, 1);

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue) => new(label, lowValue, highValue) { value = currentValue };

    public Slider GetSlider(string label, float defaultValue, Action<float>? callback) => GetSlider(label, 0, 1, defaultValue);

    public Slider GetSlider(string label, string prefKey, float defaultValue, Action<float>? callback) => GetSlider(label, 0, 1, defaultValue);

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue, Action<float>? onChanged) =>
        GetSlider(label, lowValue, highValue, currentValue);

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices) => GetDropdownField(label, callback, choices, 0);

    /// <summary>
    /// IndexOf gives -1 for a value not in the list, which Max turns into 0, the first choice. For
    /// ["x", "y"] and "y" the index is 1.
    /// </summary>
    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, string defaultValue) =>
        GetDropdownField(label, callback, choices, Math.Max(0, choices.IndexOf(defaultValue)));

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, int defaultValueIndex) =>
        new(label, choices, defaultValueIndex);

    public Foldout GetSubFoldout(string name) => new() { text = name, value = false };

    /// <summary>
    /// Gives a closed foldout with the name only; there is no confirm button, so the action is not
    /// run.
    /// </summary>
    public Foldout GetConfirmation(string foldoutName, Action? confirmed) => GetSubFoldout(foldoutName);

    public VisualElement GetCopiableValue(string label, string? value) => GetValueLabel(label, value, true);

    /// <summary>
    /// Shows the value alone, or "no value" for null; the label and the copyable flag have no
    /// effect.
    /// </summary>
    public VisualElement GetValueLabel(string label, string? value, bool copyable) => new Label(value ?? "no value");

    /// <summary>
    /// Widgets with an interface of their own are not built, so a test that reaches for one fails
    /// at the call.
    /// </summary>
    public IBoolStatusDisplay GetBoolStatus(string name, bool value) => throw new NotSupportedException();

    public IProgressBar GetProgressBar(string name) => throw new NotSupportedException();

    /// <summary>
    /// A row wraps a bare element, not a foldout, so its Foldout is null and the name is kept in
    /// Text.
    /// </summary>
    public IElementFactory GetRow(string name) => new PlainFactory(new VisualElement(), this) { Text = name };

    public ILogFoldout GetLogFoldout(string name = "Log") => throw new NotSupportedException();

    public VisualElement GetRoundedBox() => new();
}
