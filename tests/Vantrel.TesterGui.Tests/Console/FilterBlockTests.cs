/*
 * Drives the filter blocks of the console panel: preconfigured texts, a typed string and custom
 * colours. OpenBlock starts the host, opens the overlay, expands the Console header and returns a
 * block; tests then flip its toggles and read the effect from the OutputPanel, its filter or its
 * line configuration. Choices are stored in Prefs, which the tests check by restarting the host
 * and opening the block again. Elements found before a restart belong to the old panel, so the
 * block is looked up anew after it.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Console;

public sealed class FilterBlockTests : IDisposable
{
    /// <summary>
    /// Must match the configured options in text and in order, since it is compared with the whole
    /// filter list.
    /// </summary>
    private static readonly string[] Predefined = ["OrsekSelector", "Advertisements", "CrossPromotion", "Engine", "error"];

    /// <summary>
    /// Not readonly, because Restart swaps in a host with another configuration; Dispose then
    /// releases whichever is current.
    /// </summary>
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    private OutputPanel Console => _host.Service.console!;

    private Foldout Block(string heading) => _host.Panel("Console").Query<Foldout>().First(f => f.text == heading);

    private static Toggle ToggleIn(Foldout block, string text) => block.Query<Toggle>().First(t => t.text == text);

    /// <summary>
    /// The order counts: the panel can be found only after the service runs, the overlay is open
    /// and the header is expanded.
    /// </summary>
    private Foldout OpenBlock(string heading)
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("Console");
        return Block(heading);
    }

    /// <summary>
    /// Disposes the first host before the next is built, and leaves the new one unstarted so that
    /// OpenBlock can start it with the edited node.
    /// </summary>
    private void Restart(Action<JsonObject> editNode)
    {
        _host.Dispose();
        _host = new ServiceHost(editNode);
    }

    [Fact]
    public void TheTextBlockStartsOffWithEveryOptionSelectedAndGreyedAndFiltersByAllOnceOn()
    {
        var block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        // Turned into a list so that the same toggles are checked before and after the block is
        // switched on.
        var options = Predefined.Select(o => ToggleIn(block, o)).ToList();

        Assert.All(options, t => Assert.True(t.value));
        Assert.All(options, t => Assert.False(t.enabledSelf));
        Assert.False(Console.filtersEnabled);

        // The block's own switch decides whether the options count. They are ticked from the
        // start, but greyed and without effect until this is set.
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;

        Assert.All(options, t => Assert.True(t.enabledSelf));
        Assert.True(Console.filtersEnabled);
        Assert.Equal(Predefined, Console.filter.filterStrings);
        Assert.Equal(2f, Console.listView.style.borderTopWidth.value);
        // This line passes because it contains "error". The next one contains none of the options,
        // so the last filtered message must still be this one.
        Debug.Log("an error line");
        Debug.Log("unrelated");
        Assert.Equal("an error line", Console.filteredMessages.list[^1].message);

        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = false;
        Assert.False(Console.filtersEnabled);
        Assert.Equal(0f, Console.listView.style.borderTopWidth.value);
    }

    [Fact]
    public void AnOptionSwitchedOffIsStoredUnderItsTextAndTheBlockNameAndStaysOffInTheNextRun()
    {
        var block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;

        ToggleIn(block, "Engine").value = false;
        Assert.Equal(["OrsekSelector", "Advertisements", "CrossPromotion", "error"], Console.filter.filterStrings);
        // The key joins the option's text and the block's name, so renaming either loses the
        // stored choice.
        Assert.Equal("False", Prefs.GetString(PrefsParam<bool>.GetKey("EnginePreconfigured Filters")));
        // An option ticked again goes to the end of the filter list, not back to its old place.
        ToggleIn(block, "Engine").value = true;
        Assert.Equal("Engine", Console.filter.filterStrings[^1]);
        ToggleIn(block, "error").value = false;

        // The host's own Restart, which keeps the stored preferences, unlike this class's Restart,
        // which builds a new host.
        _host.Restart();
        block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        Assert.False(ToggleIn(block, "error").value);
        // The option's state came back by itself, but the block has to be switched on again.
        // Engine, ticked again before the restart, is back in its configured place.
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        Assert.Equal(["OrsekSelector", "Advertisements", "CrossPromotion", "Engine"], Console.filter.filterStrings);
    }

    [Fact]
    public void TheTypedStringReplacesItsShorterSelfAndSurvivesSwitchingTheBlockOffAndOn()
    {
        var block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        var useCustom = ToggleIn(block, StringFilter.UseCustomLabel);
        var field = block.Query<TextField>().Single();
        Assert.False(useCustom.enabledSelf);
        Assert.False(field.enabledSelf);
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;

        // Each keystroke changes the value. The filter may hold just the latest text, so "a" and
        // "ab" must be gone once "abc" is in; a leftover "a" would let far more messages through.
        field.value = "a";
        field.value = "ab";
        field.value = "abc";

        // Typing ticks the use toggle without a click.
        Assert.True(useCustom.value);
        Assert.Equal([.. Predefined, "abc"], Console.filter.filterStrings);
        Assert.Equal("abc", Prefs.GetString(PrefsParam<string>.GetKey(StringFilter.CustomFilterKey)));

        // Switching the block off stops the filtering but leaves the typed string in place for the
        // next switch on.
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = false;
        Assert.False(Console.filtersEnabled);
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        Assert.Equal([.. Predefined, "abc"], Console.filter.filterStrings);

        useCustom.value = false;
        Assert.Equal(Predefined, Console.filter.filterStrings);
        useCustom.value = true;
        // An empty field unticks the use toggle and takes the string out of the filter, so no
        // empty text remains in it.
        field.value = "";
        Assert.False(useCustom.value);
        Assert.Equal(Predefined, Console.filter.filterStrings);
    }

    [Fact]
    public void TheStoredTypedStringComesBackInTheFieldButFiltersOnlyOnceUsed()
    {
        var block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        block.Query<TextField>().Single().value = "kept";

        _host.Restart();
        block = OpenBlock(ConsoleFoldout.TextFilterLabel);
        Assert.Equal("kept", block.Query<TextField>().Single().value);
        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        // After a restart the text is back in the field, but its use toggle is not ticked; the
        // string joins the filter, at the end, when that is set below.
        Assert.DoesNotContain("kept", Console.filter.filterStrings);

        ToggleIn(block, StringFilter.UseCustomLabel).value = true;
        Assert.Equal("kept", Console.filter.filterStrings[^1]);
    }

    [Fact]
    public void TheColorBlockSwitchesTheRecordsEntriesAndTheRowsFollowAtOnce()
    {
        var block = OpenBlock("Custom colors");
        var engine = ToggleIn(block, "Engine");
        var entry = Console.lineConfig.settings.colorFilters.Single(e => e.filterString == "Engine");
        // The colour swatch has no name to find it by, so its width of 10 picks it out among the
        // toggle's children.
        var swatch = Assert.Single(engine.Children(), c => c.style.width.value.value == 10f);
        Assert.Equal(entry.color.ToColor(), swatch.style.backgroundColor.value);
        Assert.Equal(20f, engine.style.paddingLeft.value.value);
        // The stored toggles, on by default, override the record's own off defaults.
        Assert.True(entry.enabled);
        Assert.False(Console.lineConfig.enableColorFiltering);

        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        Assert.True(Console.lineConfig.enableColorFiltering);
        // An error message on purpose: the entry's colour has to win over the colour its type
        // would give.
        var row = new ConsoleMessage("Engine started", "", LogType.Error, 1);
        var handler = new ConsoleLineHandler(Console.lineConfig);
        Assert.Equal(entry.color.ToColor(), handler.RowColor(row));

        // The handler made above is kept, so the dim colour shows that it reads the shared
        // configuration at each call. With filtering on, a row that matches no enabled entry is
        // dimmed.
        engine.value = false;
        Assert.False(entry.enabled);
        Assert.Equal(UIStyles.dimColor, handler.RowColor(row));
    }

    [Fact]
    public void TheColorBlockWithEveryEntryOffColoursOnceAnEntryIsTicked()
    {
        var block = OpenBlock("Custom colors");
        var options = block.Query<Toggle>().Where(t => t.text != FilterSubFoldout.EnabledLabel).ToList();
        // Leaves out the block's own switch, so every colour entry is off before the block is
        // turned on.
        options.ForEach(t => t.value = false);

        ToggleIn(block, FilterSubFoldout.EnabledLabel).value = true;
        // The switch is on, but without a ticked entry colouring stays off; otherwise every row
        // would be dim.
        Assert.False(Console.lineConfig.enableColorFiltering);

        ToggleIn(block, "Engine").value = true;
        Assert.True(Console.lineConfig.enableColorFiltering);
    }

    [Fact]
    public void ARecordWithoutColourEntriesShowsTheNoticeAndNoSwitch()
    {
        Restart(node => node["console"] = new JsonObject { ["colorFilters"] = new JsonArray() });
        var block = OpenBlock("Custom colors");

        var labels = block.Query<Label>().Select(l => l.text).ToList();
        Assert.Contains(ColorSubFilter.NoPresetsLabel, labels);
        Assert.Contains(ColorSubFilter.AddPresetsLabel, labels);
        // The switch is hidden by its display style and still in the tree, so it can be queried.
        Assert.Equal(DisplayStyle.None, ToggleIn(block, FilterSubFoldout.EnabledLabel).style.display.value);
    }

    [Fact]
    public void AColourBlockWithoutConfigurationOrColourListReportsItAndOffersNothing()
    {
        _host.Start();
        var factory = new ElementFactory();
        var config = new ConsoleLineHandlerConfiguration(new ConsoleConfiguration { colorFilters = null! });

        // A missing configuration and a configuration without a colour list are told apart by
        // their log messages; both yield an empty set of options and no exception.
        Assert.Empty(new ColorSubFilter(factory, null).GetFilterOptions());
        Assert.Empty(new ColorSubFilter(factory, config).GetFilterOptions());

        Assert.True(_host.LogsContain(LogType.Error, "[TesterGUI] no config"), _host.AllLogs());
        Assert.True(_host.LogsContain(LogType.Error, "[TesterGUI] no colorFilters"), _host.AllLogs());
    }

    [Fact]
    public void TheCustomBlockIsAnEmptySubFoldoutThatNeverFilters()
    {
        _host.Start();
        var block = new CustomStringSubFilter(new ElementFactory(), Console.lineConfig);

        var element = Assert.IsType<Foldout>(block.GetVisualElement());

        Assert.Equal("Custom", element.text);
        // The element handed out is the block's content itself, not a wrapper around it.
        Assert.Same(element, block.content);
        Assert.Empty(element.Children());
        Assert.Empty(block.GetFilterOptions());
        Assert.Empty(block.CurrentFilter);
    }
}
