/*
 * Shortens the building of a tester panel by joining the making of an element to its placement.
 * Plain elements go through Append or AppendTo, which return them in their own type so that
 * callers can go on configuring them. Status, progress and log widgets and nested factories are
 * not elements themselves, so their methods place GetVisualElement() or Content and hand back the
 * widget or factory. ExecuteEvery hangs repeated work on the scheduler of the factory's content.
 * The class keeps no state, and elements are added in the order of the calls.
 */
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Make-and-append shortcuts over <see cref="IElementFactory"/>: each Add operation makes the element with the Get
/// operation of the same arguments, appends it to the factory's content and returns it; the To forms append to a
/// given element instead.
/// </summary>
public static class ElementFactoryExtensions
{
    public static Label AddLabel(this IElementFactory factory, string label) => Append(factory, factory.GetLabel(label));

    public static Button AddButton(this IElementFactory factory, string label, Action callback) =>
        Append(factory, factory.GetButton(label, callback));

    /// <summary>
    /// The two toggle overloads take the same three values; the order of callback and default picks
    /// the overload, and each forwards to the factory operation with the matching order.
    /// </summary>
    public static Toggle AddToggle(this IElementFactory factory, string label, Action<bool>? callback, bool defaultValue) =>
        Append(factory, factory.GetToggle(label, callback, defaultValue));

    public static Toggle AddToggle(this IElementFactory factory, string label, bool defaultValue, Action<bool>? callback) =>
        Append(factory, factory.GetToggle(label, defaultValue, callback));

    public static TextField AddTextField(this IElementFactory factory, string textFieldLabel) =>
        Append(factory, factory.GetTextField(textFieldLabel));

    public static TextField AddTextField(this IElementFactory factory, string textFieldLabel, string initialValue, Action<string>? onChanged) =>
        Append(factory, factory.GetTextField(textFieldLabel, initialValue, onChanged));

    public static Slider AddSlider(this IElementFactory factory, string label) => Append(factory, factory.GetSlider(label));

    /// <summary>
    /// No range is passed here, so the limits are left to the factory; use an overload with
    /// lowValue and highValue to set them.
    /// </summary>
    public static Slider AddSlider(this IElementFactory factory, string label, float defaultValue, Action<float>? callback) =>
        Append(factory, factory.GetSlider(label, defaultValue, callback));

    /// <summary>
    /// The last number is passed as the factory's currentValue: AddSlider("Speed", 0f, 10f, 2f)
    /// asks for a range of 0 to 10 that starts at 2.
    /// </summary>
    public static Slider AddSlider(this IElementFactory factory, string label, float lowValue, float highValue, float defaultValue) =>
        Append(factory, factory.GetSlider(label, lowValue, highValue, defaultValue));

    public static Slider AddSlider(this IElementFactory factory, string label, float lowValue, float highValue, float defaultValue, Action<float>? callback) =>
        Append(factory, factory.GetSlider(label, lowValue, highValue, defaultValue, callback));

    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices) =>
        Append(factory, factory.GetDropdownField(label, callback, choices));

    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices, string defaultValue) =>
        Append(factory, factory.GetDropdownField(label, callback, choices, defaultValue));

    /// <summary>
    /// The type of the last argument picks the overload: an int is forwarded as an index into the
    /// choices, a string as the choice itself.
    /// </summary>
    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices, int defaultValueIndex) =>
        Append(factory, factory.GetDropdownField(label, callback, choices, defaultValueIndex));

    public static Foldout AddSubFoldout(this IElementFactory factory, string name) => Append(factory, factory.GetSubFoldout(name));

    /// <summary>
    /// The callback is only handed on here; by the factory's contract it runs from the foldout's
    /// "Confirm" button.
    /// </summary>
    public static Foldout AddConfirmation(this IElementFactory factory, string foldoutName, Action? confirmed) =>
        Append(factory, factory.GetConfirmation(foldoutName, confirmed));

    public static VisualElement AddCopiableValue(this IElementFactory factory, string label, string? value) =>
        Append(factory, factory.GetCopiableValue(label, value));

    public static VisualElement AddValueLabel(this IElementFactory factory, string label, string? value, bool copyable) =>
        Append(factory, factory.GetValueLabel(label, value, copyable));

    public static VisualElement AddValueLabel(this IElementFactory factory, string label, string? value) =>
        Append(factory, factory.GetValueLabel(label, value, false));

    /// <summary>
    /// IBoolStatusDisplay is not a VisualElement, so Append cannot take it. Its element is added
    /// and the widget returned, which lets the caller set Value later.
    /// </summary>
    public static IBoolStatusDisplay AddBoolStatus(this IElementFactory factory, string name, bool value)
    {
        var status = factory.GetBoolStatus(name, value);
        factory.Add(status.GetVisualElement());
        return status;
    }

    public static IProgressBar AddProgressBar(this IElementFactory factory, string name)
    {
        var bar = factory.GetProgressBar(name);
        factory.Add(bar.GetVisualElement());
        return bar;
    }

    /// <summary>
    /// ILogFoldout declares its own GetVisualElement and does not extend IGetVisualElement, so a
    /// helper written for that interface would not accept it.
    /// </summary>
    public static ILogFoldout AddLogFoldout(this IElementFactory factory, string name = "Log")
    {
        var log = factory.GetLogFoldout(name);
        factory.Add(log.GetVisualElement());
        return log;
    }

    public static VisualElement AddRoundedBox(this IElementFactory factory) => Append(factory, factory.GetRoundedBox());

    /// <summary>
    /// Returns the row's factory, not its element: a button added through the result lands inside
    /// the row, one added through the outer factory lands beside the row in the outer content.
    /// </summary>
    public static IElementFactory AddRow(this IElementFactory factory, string name)
    {
        var row = factory.GetRow(name);
        factory.Add(row.Content);
        return row;
    }

    public static IElementFactory AddRow(this IElementFactory factory) => factory.AddRow("");

    /// <summary>
    /// The new foldout starts collapsed, so the returned factory's IsBranchExpanded is false until
    /// it is opened; work scheduled on it with onlyWhenExpanded waits for that.
    /// </summary>
    public static IElementFactory AddSubFactory(this IElementFactory factory, string name)
    {
        var sub = factory.GetSubFactory(name);
        factory.Add(sub.Content);
        return sub;
    }

    /// <summary>
    /// The factory only makes the element here; its own Content is left untouched, and the target
    /// must not be null.
    /// </summary>
    public static Label AddLabelTo(this IElementFactory factory, string text, VisualElement target) =>
        AppendTo(target, factory.GetLabel(text));

    public static Button AddButtonTo(this IElementFactory factory, string text, Action callback, VisualElement target) =>
        AppendTo(target, factory.GetButton(text, callback));

    public static IProgressBar AddProgressBarTo(this IElementFactory factory, string text, VisualElement target)
    {
        var bar = factory.GetProgressBar(text);
        target.Add(bar.GetVisualElement());
        return bar;
    }

    public static ILogFoldout AddLogFoldoutTo(this IElementFactory factory, string text, VisualElement target)
    {
        var log = factory.GetLogFoldout(text);
        target.Add(log.GetVisualElement());
        return log;
    }

    /// <summary>Runs at the content's next scheduler pass, then every <paramref name="intervalMs"/>, for as long as the content lives.</summary>
    public static void ExecuteEvery(this IElementFactory factory, Action toExecute, int intervalMs) =>
        factory.Content.schedule.Execute(toExecute).Every(intervalMs);

    /// <summary>The same schedule; with <paramref name="onlyWhenExpanded"/> a run is skipped while the factory's branch is closed.</summary>
    public static void ExecuteEvery(this IElementFactory factory, Action? toExecute, int intervalMs, bool onlyWhenExpanded) =>
        factory.Content.schedule.Execute(() =>
        {
            // Checked at each run while the schedule keeps ticking, so work resumes at the next
            // tick after opening and skipped runs are not made up. By the interface's contract a
            // row factory reports false here, so pass the factory of the enclosing foldout when
            // using the flag.
            if (onlyWhenExpanded && !factory.IsBranchExpanded) return;
            toExecute?.Invoke();
        }).Every(intervalMs);

    /// <summary>
    /// The type parameter keeps the concrete type, so AddLabel can return a Label without a cast.
    /// </summary>
    private static T Append<T>(IElementFactory factory, T element) where T : VisualElement
    {
        factory.Add(element);
        return element;
    }

    private static T AppendTo<T>(VisualElement target, T element) where T : VisualElement
    {
        target.Add(element);
        return element;
    }
}
