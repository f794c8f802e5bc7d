using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The colour filter block: one toggle per configured colour entry, with the entry's swatch, switching the entry's
/// enabled flag in the shared console record, which the row colouring reads at once.
/// </summary>
public class ColorSubFilter : FilterSubFoldout
{
    public const string NoPresetsLabel = "No color filtering presets found.";
    public const string AddPresetsLabel = "Please add color filters in config node";

    public ColorSubFilter(IElementFactory factory, ConsoleLineHandlerConfiguration? config)
        : base(factory)
    {
        this.config = config;
    }

    public ConsoleLineHandlerConfiguration? config { get; }

    public override string Name => "Custom colors";

    private List<ColorFilterConfiguration> Entries => config?.settings.colorFilters ?? [];

    public override List<string> GetFilterOptions()
    {
        if (config is null)
        {
            Log.Error("[TesterGUI] no config");
            return [];
        }

        if (config.settings.colorFilters is null)
        {
            Log.Error("[TesterGUI] no colorFilters");
            return [];
        }

        return config.settings.colorFilters.Select(static entry => entry.filterString).ToList();
    }

    public override VisualElement GetVisualElement()
    {
        var block = base.GetVisualElement();
        if (Entries.Count == 0)
        {
            var notice = factory.GetFactory(block);
            notice.AddLabel(NoPresetsLabel);
            notice.AddLabel(AddPresetsLabel);
            enableToggle!.style.display = DisplayStyle.None;
            return block;
        }

        foreach (var toggle in createdToggles)
        {
            var entry = Entries.FirstOrDefault(e => e.filterString == toggle.text);
            if (entry is null)
                continue;
            var swatch = new VisualElement();
            swatch.style.position = Position.Absolute;
            swatch.style.width = 10;
            swatch.style.top = 1;
            swatch.style.bottom = 1;
            swatch.style.left = 2;
            swatch.style.backgroundColor = entry.color.ToColor();
            toggle.Add(swatch);
            toggle.style.paddingLeft = 20;
            entry.enabled = toggle.value;
        }

        return block;
    }

    protected override void OnOptionChanged(string option, BoolParam stored, bool value)
    {
        // The flag is set before the change is announced: the rows are rebuilt at once from the record.
        if (Entries.FirstOrDefault(e => e.filterString == option) is { } entry)
            entry.enabled = value;
        if (enableToggle is { value: true })
            UpdateEnabled(true);
        base.OnOptionChanged(option, stored, value);
    }

    protected override void AfterSwitched(bool value) => UpdateEnabled(value);

    /// <summary>The block counts as on only while some entry is enabled; a ticked entry under the switch counts at once.</summary>
    private void UpdateEnabled(bool switchedOn)
    {
        enabled = switchedOn && Entries.Exists(static entry => entry.enabled);
        if (config is not null)
            config.enableColorFiltering = enabled;
    }
}
