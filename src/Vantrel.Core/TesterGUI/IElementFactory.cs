using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Builds a panel's content. Get operations make an element without appending it; append with <see cref="Add"/>
/// or through <see cref="ElementFactoryExtensions"/>. Main thread only.
/// </summary>
public interface IElementFactory
{
    /// <summary>The header of a foldout content, the text of a button or toggle, a row's label; else empty.</summary>
    string Text { get; set; }

    /// <summary>The element this factory appends into.</summary>
    VisualElement Content { get; }

    /// <summary>The expanded value of a foldout content; false for any other content.</summary>
    bool IsExpanded { get; set; }

    /// <summary>True only for an expanded foldout content whose every parent factory is expanded too.</summary>
    bool IsBranchExpanded { get; }

    /// <summary>Raised when the overlay is hidden.</summary>
    Action? Destroyed { get; set; }

    /// <summary>The factory that made this one; null for a panel's root factory.</summary>
    IElementFactory? ParentFactory { get; }

    Foldout? Foldout { get; }

    void Clear();

    void Add(VisualElement element);

    /// <summary>Shows the message as a label in the panel and writes it, after the panel's name, to the log.</summary>
    void LogResult(string message);

    /// <summary>A factory over a new collapsed sub-foldout (not appended).</summary>
    IElementFactory GetSubFactory(string name);

    IElementFactory GetFactory(VisualElement element);

    Label GetLabel(string label);

    Button GetButton(string label, Action callback);

    Toggle GetToggle(string label, Action<bool>? callback, bool defaultValue);

    Toggle GetToggle(string label, bool defaultValue, Action<bool>? callback);

    /// <summary>A toggle whose value is kept in the store under <paramref name="prefKey"/>.</summary>
    Toggle GetToggle(string label, string prefKey, Action<bool>? callback, bool defaultValue);

    TextField GetTextField(string textFieldLabel);

    TextField GetTextField(string textFieldLabel, string initialValue, Action<string>? onChanged);

    Slider GetSlider(string label);

    Slider GetSlider(string label, float lowValue, float highValue, float currentValue);

    Slider GetSlider(string label, float defaultValue, Action<float>? callback);

    /// <summary>A slider whose value is kept in the store under <paramref name="prefKey"/>.</summary>
    Slider GetSlider(string label, string prefKey, float defaultValue, Action<float>? callback);

    Slider GetSlider(string label, float lowValue, float highValue, float currentValue, Action<float>? onChanged);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, string defaultValue);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, int defaultValueIndex);

    Foldout GetSubFoldout(string name);

    /// <summary>A collapsed sub-foldout with "Cancel" (collapses it) and "Confirm" (runs <paramref name="confirmed"/>).</summary>
    Foldout GetConfirmation(string foldoutName, Action? confirmed);

    VisualElement GetCopiableValue(string label, string? value);

    /// <summary>A caption line and the value below it ("no value" for null), with "Copy" when copyable.</summary>
    VisualElement GetValueLabel(string label, string? value, bool copyable);

    IBoolStatusDisplay GetBoolStatus(string name, bool value);

    IProgressBar GetProgressBar(string name);

    /// <summary>A factory over a new horizontal row whose first child is the label <paramref name="name"/>.</summary>
    IElementFactory GetRow(string name);

    ILogFoldout GetLogFoldout(string name = "Log");

    VisualElement GetRoundedBox();
}
