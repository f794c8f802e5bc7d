/*
 * Checks the style sheet resource that goes with the classes used by the factories. One theory
 * searches the sheet's raw text for each class, and two facts load the sheet and the layout
 * through the engine and require a log without warnings or errors.
 */
using Engine.App;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class ElementStyleSheetTests
{
    /// <summary>
    /// Kept by hand: a class missing from this list is not checked, and its length also sets the
    /// lowest rule count accepted below.
    /// </summary>
    public static TheoryData<string> FactoryClasses =>
    [
        UIStyles.toolbarFoldout, UIStyles.subFoldout, UIStyles.toggleClass, UIStyles.dropdownFieldClass,
        UIStyles.sliderClass, UIStyles.sliderLabelClass, UIStyles.sliderValueClass, UIStyles.rowClass,
        UIStyles.roundedBox, UIStyles.valueBoxClass, UIStyles.dimText, UIStyles.valueDescriptionClass,
        UIStyles.valueCopyClass, UIStyles.confirmButton, UIStyles.cancelButton, UIStyles.onClass, UIStyles.offClass,
        UIStyles.statusBoxInactive, UIStyles.statusBoxActive, UIStyles.logContent, UIStyles.logRow, UIStyles.logLabel,
    ];

    [Theory]
    [MemberData(nameof(FactoryClasses))]
    public void TheSheetStylesEveryClassTheFactoryGives(string className)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "TesterGUI_Elements.uss"));

        // The leading dot and trailing space keep a class from matching as the start of a longer
        // name, so the sheet needs a space after the class name.
        Assert.Contains("." + className + " ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSheetLoadsWithoutAWarning()
    {
        // The host exists before the load, so that its log catches what the load reports.
        using var host = new TesterHost();

        var sheet = Resources.Load<StyleSheet>("TesterGUI_Elements");

        Assert.NotNull(sheet);
        Assert.True(sheet.ruleCount >= FactoryClasses.Count);
        Assert.Equal(0, host.Logs.Count(LogType.Warning) + host.Logs.Count(LogType.Error));
    }

    [Fact]
    public void TheOverlayLayoutUsesTheSheet()
    {
        using var host = new TesterHost();

        var layout = Resources.Load<VisualTreeAsset>("TesterGUI_Layout");

        Assert.NotNull(layout);
        Assert.Contains(layout.stylesheets, sheet => sheet.Name == "TesterGUI_Elements");
        Assert.Equal(0, host.Logs.Count(LogType.Warning) + host.Logs.Count(LogType.Error));
    }
}
