/*
 * Pins what ElementFactory and FoldoutFactory hand out: the widget type, its style classes, its
 * starting value, its callbacks and its stored state. Table-driven theories pass makers as
 * delegates, so each widget is built inside the running test on that test's own factory. Tests
 * that click, read stored preferences or inspect the log go through the overlay fixture, which is
 * created anew for each test and disposed after it. The later tests cover factories laid over
 * other content: where results are logged, what Text reads and writes, and when a branch counts as
 * expanded.
 */
using System.Globalization;
using System.Reflection;
using Engine.Logging;
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class ElementFactoryTests : IDisposable
{
    /// <summary>
    /// Collects the string constants of UIStyles by reflection, so a newly added constant joins the
    /// set without an edit here. IsLiteral admits const fields only; a static readonly string would
    /// be left out, and GetRawConstantValue could not read it.
    /// </summary>
    private static readonly HashSet<string> StyleClasses = typeof(UIStyles)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet();

    private readonly OverlayFixture _overlay = new();
    private readonly ElementFactory _factory = new();

    public void Dispose() => _overlay.Dispose();

    /// <summary>
    /// Each row holds a name for failure messages, a maker, the exact type expected and the
    /// UIStyles classes expected. An empty array claims that no UIStyles class is present, not that
    /// the widget has no classes at all. A status that is on keeps the inactive class and adds the
    /// active one.
    /// </summary>
    public static TheoryData<string, Func<ElementFactory, VisualElement>, Type, string[]> Operations => new()
    {
        { "label", f => f.GetLabel("a"), typeof(Label), [] },
        { "button", f => f.GetButton("a", () => { }), typeof(Button), [] },
        { "toggle", f => f.GetToggle("a", null, true), typeof(Toggle), [UIStyles.toggleClass] },
        { "toggle, value first", f => f.GetToggle("a", true, null), typeof(Toggle), [UIStyles.toggleClass] },
        { "stored toggle", f => f.GetToggle("a", "kind", null, true), typeof(Toggle), [UIStyles.toggleClass] },
        { "text field", f => f.GetTextField("a"), typeof(TextField), [] },
        { "slider", f => f.GetSlider("a"), typeof(Slider), [UIStyles.sliderClass] },
        { "stored slider", f => f.GetSlider("a", "kind", 0.5f, null), typeof(Slider), [UIStyles.sliderClass] },
        { "dropdown", f => f.GetDropdownField("a", _ => { }, ["x"]), typeof(DropdownField), [UIStyles.dropdownFieldClass] },
        { "sub-foldout", f => f.GetSubFoldout("a"), typeof(Foldout), [UIStyles.subFoldout] },
        { "sub-factory", f => f.GetSubFactory("a").Content, typeof(Foldout), [UIStyles.subFoldout] },
        { "confirmation", f => f.GetConfirmation("a", null), typeof(Foldout), [UIStyles.subFoldout] },
        { "value box", f => f.GetValueLabel("a", "v", true), typeof(VisualElement), [UIStyles.valueBoxClass] },
        { "value description", f => f.GetValueLabel("a"), typeof(Label), [UIStyles.valueDescriptionClass] },
        { "status, off", f => f.GetBoolStatus("a", false).GetVisualElement(), typeof(BoolStatusDisplay), [UIStyles.statusBoxInactive] },
        { "status, on", f => f.GetBoolStatus("a", true).GetVisualElement(), typeof(BoolStatusDisplay), [UIStyles.statusBoxInactive, UIStyles.statusBoxActive] },
        { "progress bar", f => f.GetProgressBar("a").GetVisualElement(), typeof(ProgressBar), [] },
        { "row", f => f.GetRow("a").Content, typeof(VisualElement), [UIStyles.rowClass] },
        { "log", f => f.GetLogFoldout().GetVisualElement(), typeof(Foldout), [UIStyles.subFoldout] },
        { "rounded box", f => f.GetRoundedBox(), typeof(VisualElement), [UIStyles.roundedBox] },
        { "panel foldout", f => f.GetToolFoldout(), typeof(Foldout), [UIStyles.toolbarFoldout] },
        { "on/off switch", f => f.GetOnOffToggle("a", true, null, null), typeof(VisualElement), [UIStyles.rowClass] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void AnOperationMakesItsWidgetWithItsClassesAndAppendsNothing(string operation, Func<ElementFactory, VisualElement> make, Type kind, string[] classes)
    {
        var made = make(_factory);

        // Compares the exact type, so a subclass fails too; a row expecting VisualElement would
        // otherwise accept any widget.
        Assert.True(made.GetType() == kind, $"{operation} made a {made.GetType().Name}");
        // Classes outside UIStyles, such as those the toolkit adds itself, are filtered out first.
        // Both sides are sorted because the order in which classes were added does not matter.
        Assert.Equal(classes.Order(StringComparer.Ordinal), made.GetClasses().Where(StyleClasses.Contains).Order(StringComparer.Ordinal));
        Assert.Null(made.parent);
        // A Get method only makes the widget; placing it is left to the caller, so neither a
        // parent nor a child of the factory's content may appear.
        Assert.Equal(0, _factory.Content.childCount);
        if (made is Foldout foldout) Assert.False(foldout.value, $"{operation} starts open");
    }

    /// <summary>
    /// The last three numbers of a row are the expected low bound, high bound and value. Explicit
    /// bounds clamp the value, so 9 in 2..8 becomes 8. Without bounds the range starts as 0..1 and
    /// stretches to hold the default: 5 gives 0..5 and -2 gives -2..1.
    /// </summary>
    public static TheoryData<string, Func<ElementFactory, Slider>, float, float, float> Sliders => new()
    {
        { "label only", f => f.GetSlider("s"), 0, 1, 0 },
        { "bounds and value", f => f.GetSlider("s", 2, 8, 5), 2, 8, 5 },
        { "value outside the bounds", f => f.GetSlider("s", 2, 8, 9, null), 2, 8, 8 },
        { "default above 1", f => f.GetSlider("s", 5, null), 0, 5, 5 },
        { "default below 0", f => f.GetSlider("s", -2, null), -2, 1, -2 },
        { "default inside 0..1", f => f.GetSlider("s", 0.25f, null), 0, 1, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void ASliderTakesItsBoundsAndValueAndShowsTheValueBesideIt(string form, Func<ElementFactory, Slider> make, float low, float high, float value)
    {
        var slider = make(_factory);

        Assert.True((low, high, value) == (slider.lowValue, slider.highValue, slider.value), form);
        var shown = Assert.Single(slider.Query<Label>(className: UIStyles.sliderValueClass));
        Assert.Equal(value.ToString("R", CultureInfo.InvariantCulture), shown.text);
        Assert.Contains(UIStyles.sliderLabelClass, slider.labelElement.GetClasses());
        // Picks a value inside the range that differs from the start in each row, so the label has
        // to be rewritten. For -2..1 it moves from -2 to -1.5; Math.Min keeps the target from
        // passing the high bound.
        slider.value = Math.Min(high, low + 0.5f);
        Assert.Equal(slider.value.ToString("R", CultureInfo.InvariantCulture), shown.text);
    }

    /// <summary>
    /// Each maker builds a widget whose callback records into the list, and returns the change as
    /// an action to run later. The new value must differ from the initial one, or no change would
    /// be reported: index 1 starts the dropdown at "y", so the change goes to "x".
    /// </summary>
    public static TheoryData<string, Func<ElementFactory, List<object>, Action>> Callbacks => new()
    {
        { "toggle", (f, heard) => Change(f.GetToggle("t", v => heard.Add(v), true), false) },
        { "toggle, value first", (f, heard) => Change(f.GetToggle("t", true, v => heard.Add(v)), false) },
        { "text field", (f, heard) => Change(f.GetTextField("t", "start", v => heard.Add(v)), "next") },
        { "slider with default", (f, heard) => Change(f.GetSlider("s", 0.5f, v => heard.Add(v)), 0.75f) },
        { "slider with bounds", (f, heard) => Change(f.GetSlider("s", 0, 10, 3, v => heard.Add(v)), 7f) },
        { "dropdown by index", (f, heard) => Change(f.GetDropdownField("d", v => heard.Add(v), ["x", "y"], 1), "x") },
        { "dropdown by value", (f, heard) => Change(f.GetDropdownField("d", v => heard.Add(v), ["x", "y"], "y"), "x") },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void ACallbackHearsEveryLaterChangeButNotTheInitialValue(string widget, Func<ElementFactory, List<object>, Action> make)
    {
        var heard = new List<object>();

        var change = make(_factory, heard);
        // Checked between building and changing; afterwards, a wrongly reported initial value
        // could not be told from the real change.
        Assert.True(heard.Count == 0, $"{widget} reported its initial value");
        change();

        Assert.Single(heard);
    }

    /// <summary>
    /// "y" is among the choices and is shown; "z" is not, so the first choice "x" takes its place.
    /// With no choices there is nothing to fall back on and the value is the empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "x", "y" }, "y", "y")]
    [InlineData(new[] { "x", "y" }, "z", "x")]
    [InlineData(new string[0], "z", "")]
    public void ADropdownShowsItsDefaultOrElseTheFirstChoice(string[] choices, string defaultValue, string shown)
    {
        var dropdown = _factory.GetDropdownField("d", _ => { }, [.. choices], defaultValue);

        Assert.Equal(shown, dropdown.value);
    }

    [Fact]
    public void AStoredToggleStartsFromTheStoreAndStoresEveryChangeAfterTheCallbackHeardIt()
    {
        var storedWhenHeard = new List<bool>();
        // The callback notes whether the key exists at the moment it runs. The expected false
        // shows that the toggle calls back first and writes to the store second, so a callback
        // that reads the store would not yet find the new value.
        var toggle = _overlay.Show(_factory.GetToggle("Sound", "sound", _ => storedWhenHeard.Add(Prefs.HasKey("TesterGuiPrefs_sound")), false));
        Assert.False(toggle.value);

        _overlay.Driver.Click(toggle);
        // Reopening the store makes the next toggle read what was really kept. Its default is
        // false, so a true value can only come from the stored change.
        _overlay.Host.ReopenStore();
        var next = _factory.GetToggle("Sound", "sound", null, false);

        Assert.Equal([false], storedWhenHeard);
        Assert.True(next.value);
    }

    [Fact]
    public void AStoredToggleWithNothingStoredShowsItsDefaultAndStoresNothing()
    {
        var toggle = _factory.GetToggle("Sound", "sound", null, true);

        Assert.True(toggle.value);
        // Showing a default must not write it, so the key stays absent until someone changes the
        // toggle.
        Assert.False(Prefs.HasKey("TesterGuiPrefs_sound"));
    }

    /// <summary>
    /// The columns are the stored text, the default, then the expected low bound, high bound and
    /// value. A stored "3" beats the default 0.5 and widens the range to 0..3, and "-2" widens it
    /// to -2..1. Stored NaN or infinity is refused in favour of the default 0.25; a default that is
    /// itself NaN ends as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0.25f, 0f, 1f, 0.25f)]
    [InlineData(null, 4f, 0f, 4f, 4f)]
    [InlineData("3", 0.5f, 0f, 3f, 3f)]
    [InlineData("-2", 0.5f, -2f, 1f, -2f)]
    [InlineData("NaN", 0.25f, 0f, 1f, 0.25f)]
    [InlineData("-Infinity", 0.25f, 0f, 1f, 0.25f)]
    [InlineData(null, float.NaN, 0f, 1f, 0f)]
    public void AStoredSliderWidensItsRangeToTheStoredOrDefaultValueAndRefusesNonNumbers(string? stored, float defaultValue, float low, float high, float value)
    {
        // Sliders are stored as text under the prefixed key. The entry has to exist before
        // GetSlider runs, because the slider takes its start value while it is being made.
        if (stored is not null) Prefs.SetString("TesterGuiPrefs_split", stored);
        var heard = new List<float>();

        var slider = _factory.GetSlider("Split", "split", defaultValue, heard.Add);

        Assert.Equal((low, high, value), (slider.lowValue, slider.highValue, slider.value));
        Assert.Empty(heard);
    }

    [Fact]
    public void AStoredSliderStoresAChangeBeforeTheCallbackHearsIt()
    {
        var storedWhenHeard = new List<string>();
        // The callback reads the store as it runs and must already find "0.75". This is the
        // reverse of the stored toggle's order, so callbacks of the two cannot rely on the same
        // timing.
        var slider = _factory.GetSlider("Split", "split", 0.5f, _ => storedWhenHeard.Add(Prefs.GetString("TesterGuiPrefs_split")));

        slider.value = 0.75f;
        _overlay.Host.ReopenStore();

        Assert.Equal(["0.75"], storedWhenHeard);
        Assert.Equal(0.75f, _factory.GetSlider("Split", "split", 0.5f, null).value);
    }

    /// <summary>
    /// The last two columns are the text shown and whether a copy button is expected. The third row
    /// asks for a copyable box but has a null value, so it gets the "no value" placeholder and no
    /// button.
    /// </summary>
    public static TheoryData<string, string?, bool, string, bool> ValueBoxes => new()
    {
        { "copyable", "42", true, "42", true },
        { "plain", "42", false, "42", false },
        { "copyable without a value", null, true, "no value", false },
    };

    [Theory]
    [MemberData(nameof(ValueBoxes))]
    public void AValueBoxShowsTheCaptionLineThenTheValue(string kind, string? value, bool copyable, string shown, bool hasCopy)
    {
        var box = _factory.GetValueLabel("Id", value, copyable);

        Assert.True(box.childCount == 2, kind);
        var line = box[0];
        Assert.Equal(FlexDirection.Row, line.style.flexDirection.value);
        var caption = Assert.IsType<Label>(line[0]);
        Assert.Equal("Id", caption.text);
        Assert.Contains(UIStyles.dimText, caption.GetClasses());
        Assert.Equal(shown, Assert.IsType<Label>(box[1]).text);
        // Only the placeholder carries the description class, which sets it apart from a real
        // value that happens to read "no value".
        Assert.Equal(value is null, box[1].ClassListContains(UIStyles.valueDescriptionClass));
        Assert.Equal(hasCopy ? 2 : 1, line.childCount);
        if (hasCopy) Assert.Equal("Copy", Assert.IsType<Button>(line[1]).text);
    }

    [Fact]
    public void CopyPutsTheValueOnTheClipboard()
    {
        var box = _overlay.Show(_factory.GetCopiableValue("Id", "42"));
        var copy = box.Q<Button>(className: UIStyles.valueCopyClass)!;

        _overlay.Driver.Click(copy);

        Assert.Equal("42", Engine.Devices.Clipboard.Text);
    }

    /// <summary>
    /// The tuples pair the number of runs with the open state. Confirm gives (1, true), so the
    /// caller's action may run again without reopening; Cancel then gives (1, false), folding the
    /// box without another run.
    /// </summary>
    [Fact]
    public void ConfirmRunsTheActionAndStaysOpenWhileCancelOnlyCollapses()
    {
        var confirmed = 0;
        var confirmation = _overlay.Show(_factory.GetConfirmation("Delete all", () => confirmed++));
        var cancel = confirmation.Q<Button>(className: UIStyles.cancelButton)!;
        var confirm = confirmation.Q<Button>(className: UIStyles.confirmButton)!;
        // Cancel comes before Confirm, and the foldout holds no other child.
        Assert.Equal([cancel, confirm], confirmation.Children());
        Assert.Equal(("Cancel", "Confirm"), (cancel.text, confirm.text));

        confirmation.value = true;
        _overlay.Driver.Click(confirm);
        Assert.Equal((1, true), (confirmed, confirmation.value));

        _overlay.Driver.Click(cancel);
        Assert.Equal((1, false), (confirmed, confirmation.value));
    }

    [Fact]
    public void LogResultOfAPanelFactoryAddsALabelAtTheEndOfThePanelAndLogsItUnderThePanelName()
    {
        var panel = new FoldoutFactory(NamedPanel.Create("Cleanup"));
        panel.AddLabel("first");

        panel.LogResult("x");

        // The label "first" was added earlier, so finding "x" at the last index proves that the
        // result is appended and does not replace existing content.
        Assert.Equal("x", Assert.IsType<Label>(panel.Content[panel.Content.childCount - 1]).text);
        Assert.Contains("[Cleanup] x", _overlay.Host.Logs.Messages);
    }

    /// <summary>
    /// A sub-factory gets no label in its content, unlike a panel factory. Only the end of the log
    /// line is checked, so the name inside the brackets is left open here.
    /// </summary>
    [Fact]
    public void LogResultOfASubFactoryOnlyWritesTheLine()
    {
        var sub = new FoldoutFactory(NamedPanel.Create("Cleanup")).GetSubFactory("Details");

        sub.LogResult("x");

        Assert.Equal(0, sub.Content.childCount);
        Assert.Contains(_overlay.Host.Logs.Entries, e => e.Type == LogType.Log && e.Message.EndsWith("] x", StringComparison.Ordinal));
    }

    /// <summary>
    /// A factory built from a panel is the root of its chain. Its Content and Foldout are the same
    /// object, so setting IsExpanded opens the very element that holds the children.
    /// </summary>
    [Fact]
    public void APanelFactoryHasNoParentAndHeadsItsCollapsedFoldoutWithThePanelName()
    {
        var panel = new FoldoutFactory(NamedPanel.Create("Time"));

        Assert.Null(panel.ParentFactory);
        Assert.Same(panel.Content, panel.Foldout);
        Assert.Equal("Time", panel.Text);
        Assert.False(panel.IsExpanded);
        panel.IsExpanded = true;
        Assert.True(panel.Foldout!.value);
    }

    /// <summary>
    /// The last column is the text expected at first. An empty string marks content without a
    /// header or caption; a Label belongs there too, although it has text of its own.
    /// </summary>
    public static TheoryData<string, Func<VisualElement>, string> Contents => new()
    {
        { "foldout", () => new Foldout { text = "head" }, "head" },
        { "button", () => new Button { text = "press" }, "press" },
        { "toggle", () => new Toggle("switch"), "switch" },
        { "label", () => new Label("plain"), "" },
        { "element", () => new VisualElement(), "" },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void TextReadsAndWritesTheHeaderOrCaptionOfItsContentOnly(string kind, Func<VisualElement> content, string text)
    {
        var over = _factory.GetFactory(content());

        Assert.True(over.Text == text, kind);
        over.Text = "new";
        // For a label or a plain element the write is ignored, so reading still gives the empty
        // string.
        Assert.Equal(text == "" ? "" : "new", over.Text);
        Assert.Same(_factory, over.ParentFactory);
    }

    [Fact]
    public void AFactoryOverAPlainElementIsNeverExpandedAndClearRemovesItsChildren()
    {
        var over = _factory.GetFactory(new VisualElement());
        over.AddLabel("a");
        over.AddButton("b", () => { });

        // With no foldout behind the factory this assignment has no effect and must not throw; the
        // getter still returns false.
        over.IsExpanded = true;
        over.Clear();

        Assert.False(over.IsExpanded);
        Assert.Null(over.Foldout);
        Assert.Equal(0, over.Content.childCount);
    }

    /// <summary>
    /// One fully open chain, then one row for each level closed on its own, so a check that skipped
    /// the panel, the middle or the leaf would fail exactly one row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void ABranchIsExpandedOnlyWhenItsFoldoutAndEveryParentAreOpen(bool panelOpen, bool middleOpen, bool leafOpen, bool expected)
    {
        var panel = new FoldoutFactory(NamedPanel.Create("Panel")) { IsExpanded = panelOpen };
        var middle = panel.GetSubFactory("middle");
        middle.IsExpanded = middleOpen;
        var leaf = middle.GetSubFactory("leaf");
        leaf.IsExpanded = leafOpen;

        Assert.Equal(expected, leaf.IsBranchExpanded);
    }

    /// <summary>
    /// A row or plain element has no foldout to be open, so it breaks the chain for what lies under
    /// it. The panel and both inner foldouts are opened here, which leaves the element between them
    /// as the only reason for false.
    /// </summary>
    [Fact]
    public void NothingBelowARowOrAPlainElementCountsAsExpanded()
    {
        var panel = new FoldoutFactory(NamedPanel.Create("Panel")) { IsExpanded = true };
        var underRow = panel.GetRow("row").GetSubFactory("below");
        underRow.IsExpanded = true;
        var underPlain = panel.GetFactory(new VisualElement()).GetSubFactory("below");
        underPlain.IsExpanded = true;

        Assert.False(panel.GetRow("row").IsBranchExpanded);
        Assert.False(underRow.IsBranchExpanded);
        Assert.False(underPlain.IsBranchExpanded);
    }

    /// <summary>
    /// Puts the assignment off until the returned action runs, so a test can look at what was heard
    /// before the change. T ties the new value's type to the field's.
    /// </summary>
    private static Action Change<T>(BaseField<T> field, T next) => () => field.value = next;
}
