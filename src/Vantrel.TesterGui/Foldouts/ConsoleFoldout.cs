/*
 * Builds the controls of the console panel and connects them to the output panel held by the
 * tester GUI service. Callbacks write either to the output panel or to its line configuration,
 * then refresh the items so the change shows. Text filters, inversion, case and line numbers go
 * through UpdateFilters, colours through UpdateColors, and the zoom sliders refresh by themselves.
 * Filling also copies the starting values into the configuration and applies the filters once, so
 * the console matches the controls before anything is touched.
 */
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Console" panel: shows, clears, halves and copies the console, and sets auto scroll, line numbers,
/// case-insensitive and inverted filtering, the colour and text filter blocks and the substring zoom. The settings
/// belong to the output panel.
/// </summary>
public class ConsoleFoldout : ITesterGUIFoldout
{
    /// <summary>
    /// Serves as the toggle's caption and also as the name given to the BoolParam, so rewording the
    /// caption changes that name too.
    /// </summary>
    public const string LineNumbersKey = "Line numbers";
    public const string LineNumbersPrefKey = "lineNumbers";
    public const string CaseKey = "filterCase";
    public const string ZoomFromKey = "zoomFrom";
    public const string ZoomToKey = "zoomTo";
    public const string ZoomStartLabel = "〖    Start";
    public const string ZoomLengthLabel = "       Len    〗";

    /// <summary>The shortest zoom length the Len slider accepts above the Start slider's value.</summary>
    private const float MinimumZoomSpan = 10;

    public const string TextFilterLabel = "Text match";

    /// <summary>
    /// The text filters of the latest fill; UpdateFilters merges the strings of the enabled ones.
    /// </summary>
    private readonly List<StringFilter> _textFilters = [];

    public string Name => "Console";

    /// <summary>The panel's own foldout, once filled.</summary>
    public Foldout? foldout { get; private set; }

    public TesterGUIService? service { get; private set; }

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        foldout = factory.Content as Foldout;
        service = Core.GetService<TesterGUIService>();
        // Covers a missing service as well as a service without a console, so the callbacks below
        // can use both without checks.
        var console = service?.console ?? throw new InvalidOperationException("The tester GUI service has no console.");
        var config = console.lineConfig;
        // Filling again builds new filter blocks; without this, the old ones would still add their
        // strings.
        _textFilters.Clear();

        factory.AddToggle("Show console", console.IsVisible, value => console.IsVisible = value);
        factory.AddButton("Clear", () =>
        {
            console.Clear();
            service.DisplayStatus("Cleared console");
        });
        factory.AddButton("Clear half of messages", () =>
            service.DisplayStatus(console.ClearHalf() ? "Cleared half of messages" : "Not enough messages"));
        factory.AddButton("Copy to clipboard", () =>
        {
            console.CopyToClipboard();
            service.DisplayStatus("Copied Console to Clipboard");
        });

        // The value is set before the callback is registered, so building the toggle does not
        // write back to the console.
        var autoScroll = new Toggle("Auto scroll") { value = console.autoScroll };
        autoScroll.RegisterValueChangedCallback(evt => console.autoScroll = evt.newValue);
        factory.Add(autoScroll);

        var lineNumbers = new BoolParam(LineNumbersKey, config.lineNumbers);
        factory.Add(factory.GetToggle(LineNumbersKey, LineNumbersPrefKey, value =>
        {
            config.lineNumbers = value;
            lineNumbers.Value = value;
            UpdateFilters(console);
        }, lineNumbers.Value));
        // Applies the starting value directly, without relying on the toggle's callback having
        // run.
        config.lineNumbers = lineNumbers.Value;

        var caseToggle = factory.GetToggle("Case insensitive", CaseKey, value =>
        {
            config.caseInsensitive = value;
            UpdateFilters(console);
        }, false);
        factory.Add(caseToggle);
        // Takes the value the toggle actually starts with, which need not be the false passed as
        // its default.
        config.caseInsensitive = caseToggle.value;

        factory.AddToggle("Exclude (invert)", false, value =>
        {
            config.invertFilter = value;
            UpdateFilters(console);
        });

        var colors = new ColorSubFilter(factory, config);
        factory.Add(colors.GetVisualElement());
        colors.onChanged += () => UpdateColors(console, colors);
        // Sets the starting state, since the handler above runs only on a change.
        UpdateColors(console, colors);

        var text = new StringFilter(factory, config, TextFilterLabel);
        factory.Add(text.GetVisualElement());
        _textFilters.Add(text);
        text.onChanged += () => UpdateFilters(console);

        AddZoom(factory, console);

        UpdateFilters(console);
        console.refreshRequested = true;
    }

    private static void UpdateColors(OutputPanel console, ColorSubFilter colors)
    {
        // An enabled block with no colour chosen counts as off, so it does not filter the lines.
        console.lineConfig.enableColorFiltering = colors.enabled && colors.CurrentFilter.Count > 0;
        console.RefreshItems();
    }

    private void UpdateFilters(OutputPanel console)
    {
        // Collects the strings of all enabled filters. With none left, the frame is hidden and an
        // empty list goes to the console, which replaces the earlier filters.
        var strings = new List<string>();
        foreach (var filter in _textFilters)
        {
            if (filter.enabled)
                strings.AddRange(filter.CurrentFilter);
        }

        console.SetFrameVisible(strings.Count > 0);
        console.SetFilters(strings, console.lineConfig.invertFilter);
        console.RefreshItems();
    }

    private static void AddZoom(IElementFactory factory, OutputPanel console)
    {
        var config = console.lineConfig;
        var zoom = factory.GetFactory(factory.AddSubFoldout("Substring zoom"));
        zoom.AddToggle("Enabled", false, value =>
        {
            config.useMessageZoom = value;
            console.RefreshItems();
        });
        var from = new FloatParam(ZoomFromKey, config.zoomStart);
        var to = new FloatParam(ZoomToKey, config.zoomLength);
        // Declared before it is created because its own callback has to refer to it.
        Slider? length = null;
        var start = zoom.AddSlider(ZoomStartLabel, 0, 160, from.Value, value =>
        {
            config.zoomStart = (int)value;
            from.Value = value;
            console.RefreshItems();
        });
        length = zoom.AddSlider(ZoomLengthLabel, 20, 300, to.Value, value =>
        {
            // With Start at 50, dragging Len to 40 moves the slider to 60. That assignment raises
            // the callback again with 60, which passes the check and is stored, so the rejected 40
            // never reaches the configuration.
            if (value < start.value + MinimumZoomSpan)
            {
                length!.value = start.value + MinimumZoomSpan;
                return;
            }

            config.zoomLength = (int)value;
            to.Value = value;
            console.RefreshItems();
        });
        // Gives the configuration the starting values as whole numbers; the cast drops the
        // fraction, so 12.9 becomes 12.
        config.zoomStart = (int)from.Value;
        config.zoomLength = (int)to.Value;
    }
}
