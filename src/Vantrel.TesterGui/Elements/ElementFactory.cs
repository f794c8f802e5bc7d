/*
 * Creates styled widgets for the overlay's panels and ties each factory to one showing of the
 * overlay. The Get methods hand back elements that are not yet in the tree; the caller places
 * them, usually with Add, which appends to Content. Constructors chain to the parameterless one,
 * which subscribes to the running service's Hidden event; when that fires, the factory
 * unsubscribes and raises Destroyed, through which FillSubscriptions lets go of a fill's handlers.
 * Parent links run from sub-factories upwards and serve the branch check. Result labels appear in
 * a panel only after GetToolFoldout has set their target.
 */
using System.Globalization;
using Engine;
using Engine.Devices;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Builds the overlay's widgets with their style classes and appends into <see cref="Content"/>. Sub-factories
/// and rows name this factory as their parent, so a panel can ask whether its whole branch is open.
/// </summary>
public class ElementFactory : IElementFactory
{
    public const string NoValueText = "no value";

    private static readonly Color DropdownListBackground = new(0f, 0.15f, 0.07f, 1f);
    private static readonly Color DropdownItemSideBorder = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color DropdownItemEdgeBorder = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>The panel's name for a panel factory, else null.</summary>
    protected string? labelText;

    /// <summary>Where <see cref="LogResult"/> puts its labels; only a panel factory has one.</summary>
    protected VisualElement? logTarget;

    /// <summary>The service whose hide this factory waits for; null once heard.</summary>
    private TesterGUIService? _overlay;

    /// <summary>
    /// The subscription makes the service hold this factory until the next hide. When no service is
    /// running, _overlay stays null and this class never raises Destroyed for the factory.
    /// </summary>
    public ElementFactory()
    {
        Content = new VisualElement();
        _overlay = Service;
        if (_overlay is not null) _overlay.Hidden += OnOverlayHidden;
    }

    /// <summary>
    /// Content stays the empty element from the chained constructor; the name only heads the tool
    /// foldout and prefixes log lines.
    /// </summary>
    public ElementFactory(string name)
        : this()
    {
        labelText = name;
    }

    /// <summary>
    /// The element replaces the empty one made by the chained constructor. It is only wrapped, not
    /// added to the parent's content, so the caller still has to place it.
    /// </summary>
    public ElementFactory(VisualElement element, ElementFactory parentFactory)
        : this()
    {
        Content = element;
        ParentFactory = parentFactory;
    }

    /// <summary>
    /// The overlay service of the running <see cref="Core"/>, or null. Looked up each time: Core can be made again
    /// with a new service, and a kept one would never be hidden.
    /// </summary>
    public static TesterGUIService? Service => Core.IsLoaded ? Core.GetService<TesterGUIService>() : null;

    /// <summary>
    /// Reads and writes the caption of whatever Content is at that moment. For content other than a
    /// foldout, button or toggle, the getter gives an empty string and the setter drops the value.
    /// </summary>
    public virtual string Text
    {
        get => Content switch
        {
            Foldout foldout => foldout.text ?? "",
            Button button => button.text,
            Toggle toggle => toggle.text ?? "",
            _ => "",
        };
        set
        {
            switch (Content)
            {
                case Foldout foldout:
                    foldout.text = value;
                    break;
                case Button button:
                    button.text = value;
                    break;
                case Toggle toggle:
                    toggle.text = value;
                    break;
            }
        }
    }

    public VisualElement Content { get; protected set; }

    /// <summary>
    /// Content that is no foldout counts as collapsed, and setting this on it has no effect.
    /// </summary>
    public bool IsExpanded
    {
        get => Content is Foldout { value: true };
        set
        {
            if (Content is Foldout foldout) foldout.value = value;
        }
    }

    /// <summary>
    /// Walks up the parent links and stops at the first collapsed one, so an open sub-foldout
    /// inside a closed panel gives false. A parent wrapping a plain element also reports itself as
    /// not expanded and makes the result false.
    /// </summary>
    public bool IsBranchExpanded
    {
        get
        {
            if (!IsExpanded) return false;
            for (var parent = ParentFactory; parent is not null; parent = parent.ParentFactory)
                if (!parent.IsExpanded) return false;
            return true;
        }
    }

    /// <summary>
    /// A plain delegate property, not an event: subscribe with +=, because assigning with = would
    /// drop the release that FillSubscriptions.Renew hooked in. It is raised at most once per
    /// factory, as the factory stops listening to the service first.
    /// </summary>
    public Action? Destroyed { get; set; }

    public IElementFactory? ParentFactory { get; protected set; }

    public Foldout? Foldout => Content as Foldout;

    public static implicit operator VisualElement(ElementFactory factory) => factory.Content;

    /// <summary>
    /// Empties the content without raising Destroyed, so subscriptions tied to the old children
    /// last until the overlay hides or FillSubscriptions.Renew ends them.
    /// </summary>
    public void Clear() => Content.Clear();

    public void Add(VisualElement element) => Content.Add(element);

    public void Add(IElementFactory element) => Content.Add(element.Content);

    /// <summary>
    /// A panel factory shows the message at the end of its panel; every factory writes it to the log after the
    /// panel's name (empty for a factory that is no panel's).
    /// </summary>
    public void LogResult(string message)
    {
        // The target is null until GetToolFoldout has run; before that the message goes to the log
        // alone.
        logTarget?.Add(GetLabel(message));
        Engine.Logging.Debug.Log("[" + labelText + "] " + message);
    }

    /// <summary>The collapsed foldout of a panel, headed with its name; it also takes the panel's result labels.</summary>
    public Foldout GetToolFoldout()
    {
        // Content is not changed here, only logTarget; the caller places the returned foldout. A
        // second call sends later result labels to the newer foldout.
        var foldout = new Foldout { text = labelText };
        foldout.SetValueWithoutNotify(false);
        foldout.AddToClassList(UIStyles.toolbarFoldout);
        logTarget = foldout;
        return foldout;
    }

    /// <summary>
    /// The new foldout becomes the sub-factory's Content, but it is not yet a child of this
    /// factory's Content; add the sub-factory to show it.
    /// </summary>
    public IElementFactory GetSubFactory(string name) => new ElementFactory(GetSubFoldout(name), this);

    public IElementFactory GetFactory(VisualElement element) => new ElementFactory(element, this);

    public Label GetLabel(string label) => new(label);

    public Button GetButton(string label, Action callback) => new(callback) { text = label };

    public Toggle GetToggle(string label, Action<bool>? callback, bool defaultValue)
    {
        // The value is set before the callback is registered, so the default does not reach the
        // callback.
        var toggle = new Toggle(label) { value = defaultValue };
        toggle.AddToClassList(UIStyles.toggleClass);
        toggle.RegisterValueChangedCallback(change => callback?.Invoke(change.newValue));
        return toggle;
    }

    public Toggle GetToggle(string label, bool defaultValue, Action<bool>? callback) => GetToggle(label, callback, defaultValue);

    /// <summary>The callback hears a change before it is stored.</summary>
    public Toggle GetToggle(string label, string prefKey, Action<bool>? callback, bool defaultValue)
    {
        var stored = new BoolParam(prefKey, defaultValue);
        var toggle = GetToggle(label, callback, stored.Value);
        // Registered after the caller's callback, which therefore runs first: a callback that
        // reads the preference itself still finds the old value and should use its argument.
        toggle.RegisterValueChangedCallback(change => stored.Value = change.newValue);
        toggle.value = stored.Value;
        return toggle;
    }

    public TextField GetTextField(string textFieldLabel) => GetTextField(textFieldLabel, "", null);

    public TextField GetTextField(string textFieldLabel, string initialValue, Action<string>? onChanged)
    {
        var field = new TextField(textFieldLabel) { value = initialValue };
        if (onChanged is not null) field.RegisterValueChangedCallback(change => onChanged(change.newValue));
        return field;
    }

    /// <summary>
    /// The base for the other slider overloads: range 0 to 1, starting at 0, with a label showing
    /// the number. The label follows change events, so a value set with SetValueWithoutNotify would
    /// leave the old number on display.
    /// </summary>
    public Slider GetSlider(string label)
    {
        var slider = new Slider(label, 0, 1) { value = 0 };
        slider.labelElement.AddToClassList(UIStyles.sliderLabelClass);
        slider.AddToClassList(UIStyles.sliderClass);
        var shown = new Label(FormatSliderValue(slider.value));
        shown.AddToClassList(UIStyles.sliderValueClass);
        slider.Add(shown);
        slider.RegisterValueChangedCallback(change => shown.text = FormatSliderValue(change.newValue));
        return slider;
    }

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue)
    {
        var slider = GetSlider(label);
        // The range has to be set before the value, since a slider clamps its value to the current
        // range: 5 set while the range is still 0 to 1 would end up as 1.
        slider.lowValue = lowValue;
        slider.highValue = highValue;
        slider.value = currentValue;
        return slider;
    }

    /// <summary>
    /// The range is 0 to 1, stretched just far enough to hold the default: 0.4 keeps 0 to 1, 5
    /// gives 0 to 5, and -3 gives -3 to 1.
    /// </summary>
    public Slider GetSlider(string label, float defaultValue, Action<float>? callback) =>
        GetSlider(label, Math.Min(defaultValue, 0), Math.Max(defaultValue, 1), defaultValue, callback);

    /// <summary>
    /// A stored (or default) value outside 0..1 widens the range to take it; one that is no finite number gives
    /// way to the default, or to 0 when the default is none either.
    /// </summary>
    public Slider GetSlider(string label, string prefKey, float defaultValue, Action<float>? callback)
    {
        var slider = GetSlider(label);
        var stored = new FloatParam(prefKey, defaultValue);
        var value = stored.HasValue && float.IsFinite(stored.Value) ? stored.Value : defaultValue;
        if (!float.IsFinite(value)) value = 0;
        // Widened before the value is assigned, or the slider would clamp it. A stored 2.5 gives
        // the range 0 to 2.5, a stored -2 gives -2 to 1.
        if (value > slider.highValue) slider.highValue = value;
        if (value < slider.lowValue) slider.lowValue = value;
        slider.value = value;
        // Registered after the value is set, so building the slider neither writes the preference
        // nor runs the callback; a rejected stored number stays stored until the slider moves.
        // Unlike the stored toggle, this one stores first, so the callback can already read the
        // new value from the preference.
        slider.RegisterValueChangedCallback(change =>
        {
            stored.Value = change.newValue;
            callback?.Invoke(change.newValue);
        });
        return slider;
    }

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue, Action<float>? onChanged)
    {
        var slider = GetSlider(label, lowValue, highValue, currentValue);
        // The starting value is already in place, so the callback hears only later changes.
        if (onChanged is not null) slider.RegisterValueChangedCallback(change => onChanged(change.newValue));
        return slider;
    }

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices) =>
        GetDropdownField(label, callback, choices, 0);

    /// <summary>
    /// A default that is not among the choices gives index -1, which is raised to 0 and so selects
    /// the first choice.
    /// </summary>
    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, string defaultValue) =>
        GetDropdownField(label, callback, choices, Math.Max(0, choices.IndexOf(defaultValue)));

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, int defaultValueIndex)
    {
        var field = new DropdownField(label, choices, defaultValueIndex);
        field.RegisterValueChangedCallback(change => callback(change.newValue));
        // The list opens on the same press; restyle it once it is in the tree.
        field.RegisterCallback<PointerDownEvent>(_ => field.schedule.Execute(() => RestyleOpenList(field)));
        field.AddToClassList(UIStyles.dropdownFieldClass);
        return field;
    }

    public Foldout GetSubFoldout(string name)
    {
        var foldout = new Foldout { text = name };
        foldout.SetValueWithoutNotify(false);
        foldout.AddToClassList(UIStyles.subFoldout);
        return foldout;
    }

    /// <summary>
    /// Starts collapsed, so the action takes one click to open and another to confirm. Cancel only
    /// closes the foldout; Confirm runs the action and leaves it open, so a caller wanting it
    /// closed must do that in the action.
    /// </summary>
    public Foldout GetConfirmation(string foldoutName, Action? confirmed)
    {
        var foldout = GetSubFoldout(foldoutName);
        var cancel = GetButton("Cancel", () => foldout.value = false);
        cancel.AddToClassList(UIStyles.cancelButton);
        var confirm = GetButton("Confirm", () => confirmed?.Invoke());
        confirm.AddToClassList(UIStyles.confirmButton);
        foldout.Add(cancel);
        foldout.Add(confirm);
        return foldout;
    }

    public VisualElement GetCopiableValue(string label, string? value) => GetValueLabel(label, value, true);

    /// <summary>
    /// The caption row comes first and the value below it, with the copy button beside the caption.
    /// Null and empty differ: null shows NoValueText and returns before a copy button is made, even
    /// if one was asked for, while an empty string is treated as a value. The button copies the
    /// text given here, not a later one.
    /// </summary>
    public VisualElement GetValueLabel(string label, string? value, bool copyable)
    {
        var box = new VisualElement();
        box.AddToClassList(UIStyles.valueBoxClass);
        var line = new VisualElement();
        line.style.flexDirection = FlexDirection.Row;
        var caption = GetLabel(label);
        caption.AddToClassList(UIStyles.dimText);
        line.Add(caption);
        box.Add(line);
        if (value is null)
        {
            box.Add(GetValueLabel(NoValueText));
            return box;
        }
        box.Add(GetLabel(value));
        if (copyable)
        {
            var copy = GetButton("Copy", () => Clipboard.Text = value);
            copy.AddToClassList(UIStyles.valueCopyClass);
            line.Add(copy);
        }
        return box;
    }

    /// <summary>A label styled as a value description.</summary>
    public Label GetValueLabel(string name)
    {
        var label = GetLabel(name);
        label.AddToClassList(UIStyles.valueDescriptionClass);
        return label;
    }

    public IBoolStatusDisplay GetBoolStatus(string name, bool value) => new BoolStatusDisplay(name) { Value = value };

    public IProgressBar GetProgressBar(string name) => new ProgressBar(this, name);

    public IElementFactory GetRow(string name) => new RowFactory(name, this);

    public ILogFoldout GetLogFoldout(string name = "Log") => new LogFoldout(this, name);

    public VisualElement GetRoundedBox()
    {
        var box = new VisualElement();
        box.AddToClassList(UIStyles.roundedBox);
        return box;
    }

    /// <summary>
    /// A row captioned "<paramref name="parameterName"/> : True/False" with an On and an Off button; a click runs
    /// its action, then dims the other button. The initial look runs no action.
    /// </summary>
    public VisualElement GetOnOffToggle(string parameterName, bool defaultValue, Action? onAction, Action? offAction)
    {
        var row = new RowFactory(parameterName, this);
        var format = parameterName + " : {0}";
        // The action is passed to the button's constructor and Show is attached to clicked
        // afterwards, so the action runs first and the look changes only once it has returned. No
        // state is kept besides the look: the dimmed button stays clickable, and clicking On twice
        // runs its action twice.
        var on = GetButton("On", () => onAction?.Invoke());
        var off = GetButton("Off", () => offAction?.Invoke());
        void Show(bool state)
        {
            on.style.opacity = state ? 1f : 0.4f;
            off.style.opacity = state ? 0.4f : 1f;
            // For a parameter named "Speed" and state true this gives "Speed : True".
            row.Text = string.Format(CultureInfo.InvariantCulture, format, state);
        }
        on.clicked += () => Show(true);
        off.clicked += () => Show(false);
        Show(defaultValue);
        on.AddToClassList(UIStyles.onClass);
        off.AddToClassList(UIStyles.offClass);
        var spacer = new VisualElement();
        // Asking for the full width makes the spacer take up the free room in the row, which
        // pushes both buttons to its far end.
        spacer.style.width = Length.Percent(100);
        row.Add(spacer);
        row.Add(on);
        row.Add(off);
        return row.Content;
    }

    /// <summary>
    /// Unlike GetOnOffToggle, this also appends the row to Content; adding the returned element
    /// elsewhere would move it out of there.
    /// </summary>
    public VisualElement AddOnOffToggle(string foldoutName, bool defaultValue, Action? onAction, Action? offAction)
    {
        var toggle = GetOnOffToggle(foldoutName, defaultValue, onAction, offAction);
        Add(toggle);
        return toggle;
    }

    /// <summary>A factory belongs to one showing: after the hide that ends it, it hears no later one.</summary>
    private void OnOverlayHidden()
    {
        // Unsubscribing and clearing the field come before Destroyed, so a hide set off by one of
        // its handlers does not raise it again for this factory.
        if (_overlay is not null) _overlay.Hidden -= OnOverlayHidden;
        _overlay = null;
        Destroyed?.Invoke();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system: 0.5 shows as "0.5",
    /// never as "0,5".
    /// </summary>
    private static string FormatSliderValue(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The open list is the root's second child: the overlay's own panel holds just the document and the list.</summary>
    private static void RestyleOpenList(VisualElement field)
    {
        var root = field;
        while (root.parent is not null) root = root.parent;
        // Any other count means no list is open or the tree is laid out differently; leaving then
        // keeps the styles off unrelated elements.
        if (root.hierarchy.childCount != 2) return;
        var list = root.hierarchy[1];
        if (list.Q(className: DropdownList.innerContainerUssClassName) is { } container)
        {
            container.style.paddingTop = 0;
            container.style.paddingBottom = 0;
            container.style.backgroundColor = DropdownListBackground;
        }
        foreach (var item in list.Query(className: DropdownList.itemUssClassName))
        {
            item.style.color = new Color(1f, 1f, 1f, 1f);
            // Text is set to white above and spacing is reset here on the item itself; its label
            // gets the same reset further down, because the label has margins and padding of its
            // own.
            ClearMarginsAndPadding(item);
            item.style.borderLeftWidth = 1;
            item.style.borderRightWidth = 1;
            item.style.borderTopWidth = 1;
            item.style.borderBottomWidth = 1;
            item.style.borderLeftColor = DropdownItemSideBorder;
            item.style.borderRightColor = DropdownItemSideBorder;
            item.style.borderTopColor = DropdownItemEdgeBorder;
            item.style.borderBottomColor = DropdownItemEdgeBorder;
            ClearMarginsAndPadding(item.Q<Label>());
            if (item.Q(className: DropdownList.checkmarkUssClassName) is { } check)
            {
                // The minimum sizes match the fixed ones so that the row's layout cannot squeeze
                // the checkmark below 14.
                check.style.minWidth = 14;
                check.style.minHeight = 14;
                check.style.width = 14;
                check.style.height = 14;
                check.style.marginLeft = 2;
                check.style.backgroundImageTintColor = new Color(1f, 1f, 1f, 1f);
            }
        }
    }

    /// <summary>
    /// Despite the name, 4 of padding stays above and below; only the margins and the side padding
    /// become 0. Null is accepted because the search for an item's label may find none.
    /// </summary>
    private static void ClearMarginsAndPadding(VisualElement? element)
    {
        if (element is null) return;
        element.style.marginLeft = 0;
        element.style.marginTop = 0;
        element.style.marginRight = 0;
        element.style.marginBottom = 0;
        element.style.paddingTop = 4;
        element.style.paddingBottom = 4;
        element.style.paddingLeft = 0;
        element.style.paddingRight = 0;
    }
}
