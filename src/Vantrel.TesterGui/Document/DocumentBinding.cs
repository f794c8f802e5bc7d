/*
 * Wires a UI document to the tester service, all from the constructor: it looks elements up by
 * name, connects handlers and sets first values. The root, the background and the close button are
 * required; other elements are skipped when the layout lacks them. BindStoredSlider ties a slider
 * to a stored value and an apply action, while PlacePanels puts the console into its area and
 * builds a foldout per panel, filled through CallFillContent. Handlers are added and not removed
 * here, so binding the same elements twice would run them twice.
 */
using Engine;
using Engine.Logging;
using Engine.UI;
using Button = Engine.UIToolkit.Button;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Binds a freshly shown overlay document: the header, the background, the close button, the split and DPI sliders
/// (both remembered), the console's place, one foldout per panel, and the warning that shows while the canvases'
/// pointer routing is on.
/// </summary>
public class DocumentBinding
{
    /// <summary>
    /// The slider positions are stored under these keys; after a change of key the sliders start
    /// from their defaults again.
    /// </summary>
    public const string LayoutScaleKey = "TESTERGUI_LAYOUT";
    public const string DPIKey = "TESTERGUI_DPI";
    public const int DefaultLayout = 34;
    public const int DefaultDPI = 160;

    /// <summary>The stored name of the panel expanded last.</summary>
    public const string LastExpandedKey = "FoldoutPref";

    private const string FillContentLog = "[TesterGUI:FillContent]";
    /// <summary>
    /// Both limits are compared with greater-than after rounding to whole milliseconds: a fill of 5
    /// stays silent, 6 to 750 gives an info line, and 751 or more the warning.
    /// </summary>
    private const long SlowFillMs = 750;
    private const long ReportedFillMs = 5;

    /// <summary>How often the event-system warning looks whether the canvases' pointer routing is on.</summary>
    private const long EventSystemPollMs = 500;

    private readonly Button _closeButton;

    /// <exception cref="InvalidOperationException">The document has no root, "background" or "CloseButton" element.</exception>
    public DocumentBinding(UIDocument uiDocument, TesterGUIService service)
    {
        ArgumentNullException.ThrowIfNull(uiDocument);
        ArgumentNullException.ThrowIfNull(service);
        var root = uiDocument.rootVisualElement ?? throw new InvalidOperationException("The overlay document has no root element.");
        var output = root.Q(UIObjectNames.OutputPanelName);
        var node = service.ConfigNode;

        if (root.Q<Label>(UIObjectNames.AppHeaderLabel) is { } header)
            header.text = Engine.App.Application.ProductName + " " + Engine.App.Application.Version + " \n" + Engine.App.Application.Identifier + "  ";

        var toolbar = root.Q(UIObjectNames.ToolbarPanelName);

        var background = root.Q(UIObjectNames.Background)
                         ?? throw new InvalidOperationException($"The overlay layout has no '{UIObjectNames.Background}' element.");
        background.style.backgroundColor = new Color(UIStyles.baseBgLuma, UIStyles.baseBgLuma, UIStyles.baseBgLuma, node.displayConfiguration.backgroundOpacity);

        _closeButton = root.Q<Button>(UIObjectNames.CloseButtonName)
                      ?? throw new InvalidOperationException($"The overlay layout has no '{UIObjectNames.CloseButtonName}' button.");
        _closeButton.clicked += service.Hide;

        if (root.Q<Slider>(UIObjectNames.ConsolePosSliderName) is { } split)
        {
            // The value is the toolbar's share: 34 gives the toolbar 34 percent and the console
            // 66. Either element may be missing from the layout.
            void ApplySplit(float x)
            {
                if (output is not null)
                    output.style.width = Length.Percent(100 - x);
                if (toolbar is not null)
                    toolbar.style.width = Length.Percent(x);
            }

            // The status is passed as the changed action, so it appears when the slider moves and
            // not when the stored value is applied at binding.
            BindStoredSlider(split, LayoutScaleKey, DefaultLayout, LayoutScaleRange, ApplySplit,
                value => service.DisplayStatus("Layout split " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        if (root.Q<Slider>(UIObjectNames.ScreenScaleSliderName) is { } dpi)
        {
            // Shows the status itself, so it also appears at binding, and no changed action is
            // passed below. The panel settings are read on each call; without them only the status
            // is shown.
            void ApplyDpi(float value)
            {
                if (uiDocument.panelSettings is { } settings)
                    settings.referenceDpi = value;
                service.DisplayStatus("Setting dpi: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            BindStoredSlider(dpi, DPIKey, DefaultDPI, DPIScaleRange, ApplyDpi, null);
        }

        if (toolbar is not null)
            PlacePanels(toolbar, output, service);

        if (toolbar?.Q<ScrollView>() is { } scroll)
            scroll.horizontalScrollerVisibility = ScrollerVisibility.Hidden;

        if (root.Q<Button>(UIObjectNames.EventSystemActiveWarning) is { } warning)
            WatchEventSystem(warning);
    }

    public static (int Low, int High) LayoutScaleRange => (20, 80);

    public static (int Low, int High) DPIScaleRange => (30, 300);

    public Button CloseButton => _closeButton;

    /// <summary>A stored value that is not finite or lies outside the slider's range is brought into it before use.</summary>
    internal static float ClampStored(float stored, float defaultValue, (int Low, int High) range) =>
        float.IsNaN(stored) ? defaultValue : Math.Clamp(stored, range.Low, range.High);

    /// <summary>
    /// The order is range, callback, value: a change caused by setting the range cannot overwrite
    /// the stored value, and the stored value meets a slider whose range already holds.
    /// </summary>
    private static void BindStoredSlider(Slider slider, string key, float defaultValue, (int Low, int High) range, Action<float> apply, Action<float>? changed)
    {
        var stored = new FloatParam(key, defaultValue);
        slider.lowValue = range.Low;
        slider.highValue = range.High;
        slider.RegisterValueChangedCallback(evt =>
        {
            stored.Value = evt.newValue;
            apply(evt.newValue);
            changed?.Invoke(evt.newValue);
        });
        // For the split, a stored 95 becomes 80, 5 becomes 20 and NaN the default 34; NaN has its
        // own test because Math.Clamp would hand it back. The corrected value goes to the slider
        // without notification, so the store keeps the old one until the slider is moved.
        var value = ClampStored(stored.Value, defaultValue, range);
        slider.SetValueWithoutNotify(value);
        apply(value);
    }

    /// <summary>Runs a panel's fill and reports a slow one; a failing one shows its exception in the panel instead.</summary>
    public static void CallFillContent(ITesterGUIFoldout panel, ElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(factory);
        var started = Time.Clock.Seconds;
        try
        {
            panel.FillContent(factory);
        }
        catch (Exception e)
        {
            // Whatever the panel added before it threw stays, and these lines follow it. The
            // exception goes no further, so the remaining panels are still placed.
            factory.AddLabel("Exception when filling content:");
            factory.AddLabel(e.Message).style.color = UIStyles.exceptionColor;
            factory.AddCopiableValue("Stack Trace", e.StackTrace);
            Log.InfoFormat("{0} Exception while getting foldout content for {1}: {2}", FillContentLog, panel.Name, e);
            return;
        }

        var elapsed = (long)Math.Round((Time.Clock.Seconds - started) * 1000);
        var took = elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "ms";
        if (elapsed > SlowFillMs)
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Warning : Foldout '{1}' took {2} to populate", FillContentLog, panel.Name, took));
        else if (elapsed > ReportedFillMs)
            Log.InfoFormat("{0} Foldout '{1}' took {2} to populate", FillContentLog, panel.Name, took);
    }

    /// <summary>One foldout per panel; the last expanded one opens again, and each fills at the configured moment.</summary>
    private static void PlacePanels(VisualElement toolbar, VisualElement? output, TesterGUIService service)
    {
        var console = service.console;
        if (output is null)
        {
            Log.InfoFormat("[{0}] No output element found.", nameof(TesterGUIService));
        }
        else if (console is not null)
        {
            // Remove accepts only a direct child, hence the parent check; a scroll view found
            // deeper in the layout is left alone.
            if (output.Q<ScrollView>() is { } placeholder && placeholder.parent == output)
                output.Remove(placeholder);
            output.Add(console.GetVisualElement());
            // The container comes before the visibility: without it the IsVisible setter has no
            // element whose display style it could change.
            console.SetConsoleContainer(output);
            console.IsVisible = service.ConfigNode.console.showConsole;
        }

        toolbar.Clear();
        var lastExpanded = new StringParam(LastExpandedKey, "");
        var moment = service.ConfigNode.generalConfiguration.fillContentMoment;
        foreach (var panel in service.ToolFoldouts)
        {
            var factory = new FoldoutFactory(panel);
            var foldout = factory.Foldout ?? throw new InvalidOperationException($"The factory of '{panel.Name}' made no foldout.");
            foldout.AddToClassList(UIStyles.toolbarFoldout);
            // Declared inside the loop, so each panel's callback captures a flag of its own.
            var filled = false;
            foldout.RegisterValueChangedCallback(evt =>
            {
                // Collapsing is not stored: a panel that was opened last and then closed opens
                // again at the next binding.
                if (!evt.newValue)
                    return;
                lastExpanded.Value = panel.Name;
                if (moment != FillContentMoment.OnFoldoutFirstExpanded || filled)
                    return;
                // Set before the fill, so a panel whose fill throws keeps its error text and is
                // not filled a second time on the next expansion.
                filled = true;
                CallFillContent(panel, factory);
            });
            if (panel is ConsoleFoldout consolePanel && console is not null)
                console.consoleFoldout = consolePanel;
            toolbar.Add(factory.Content);
            if (moment == FillContentMoment.OnTesterGUIOpened)
                CallFillContent(panel, factory);
            // Comes after the callback is registered and the panel is in the toolbar, because
            // opening the foldout is what runs the callback, and with it the fill when that waits
            // for the first expansion.
            if (panel.Name == lastExpanded.Value)
                foldout.value = true;
        }
    }

    /// <summary>
    /// The routing state is polled, so the warning can lag behind a change by up to half a second;
    /// it starts hidden until a poll finds the routing on.
    /// </summary>
    private static void WatchEventSystem(Button warning)
    {
        warning.style.display = DisplayStyle.None;
        warning.clicked += () =>
        {
            // The button can still be showing after the routing was switched off elsewhere, until
            // the next poll hides it.
            if (!EventSystem.Enabled)
                return;
            Log.InfoFormat("[TesterGUI] Disabled event system on gameObject : {0}", nameof(EventSystem));
            EventSystem.Enabled = false;
            // Hidden at once, so that the press has a visible effect without waiting for the next
            // poll.
            warning.style.display = DisplayStyle.None;
        };
        warning.schedule.Execute(() => warning.style.display = EventSystem.Enabled ? DisplayStyle.Flex : DisplayStyle.None).Every(EventSystemPollMs);
    }
}
