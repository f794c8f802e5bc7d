/*
 * Opens the tester overlay on a running game and checks that each panel type fills its content and
 * that a cleanup result reaches the overlay's console. The first test changes the overlay's
 * configuration before Show, as the panels are built from it. The second swaps the log
 * configuration around a helper that does the clicking. Both wait until the service is visible and
 * then search the panels under the document's root element.
 */
using Engine.Logging;
using Engine.UIToolkit;
using Resort.App.Tests.Support;
using Vantrel.TesterGUI;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public sealed class TesterOverlayProgramTests : IDisposable
{
    private readonly SdkGame _game = new(presetConsent: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Opening_the_overlay_with_every_panel_of_the_build_fills_each_without_an_exception()
    {
        var node = Core.Config!.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey)!;
        // Filling on opening lets a single Show exercise all panels without unfolding them one by
        // one.
        node.generalConfiguration.fillContentMoment = FillContentMoment.OnTesterGUIOpened;
        // Also the panels hidden by default: every panel type of the build is listed.
        var panelTypes = Vantrel.Utility.ReflectionUtility.GetInheritingTypes(typeof(ITesterGUIFoldout)).ToList();
        // Preferences are matched by type name; the list is replaced as a whole, with one enabled
        // entry per type found by reflection.
        node.enabledStatusConfiguration.foldoutStatus = panelTypes
            .Select(t => new FoldoutVisibilityPreference { foldoutName = t.Name, enabled = true })
            .ToList();
        var service = Core.GetService<TesterGUIService>()!;
        // Dropping the boot's messages leaves only those of the overlay for the exception checks
        // below.
        _game.Host.Logs.Clear();

        service.Show();
        _game.WaitUntil("the overlay to open", () => service.IsVisible);
        _game.Settle();

        Assert.Equal(panelTypes.Count, service.ToolFoldouts.Count);
        var root = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!;
        // A failed fill leaves a label with this text in its panel. The title is taken from the
        // foldout that is the label's parent or grandparent; a label nested deeper is reported as
        // "?".
        var failed = root.Query<Label>().Where(l => l.text == "Exception when filling content:").Select(l => l.parent is Foldout f ? f.text : l.parent?.parent is Foldout g ? g.text : "?").ToList();
        Assert.True(failed.Count == 0, "Failed fills: " + string.Join(", ", failed) + "\n" + string.Join("\n", _game.Host.Logs.Messages.Where(m => m.Contains("Exception", StringComparison.Ordinal))));
        // Two kinds of entry count: those logged as exceptions, and those of any other type whose
        // message reports a failed content fetch.
        var exceptions = _game.Host.Logs.Entries.Where(e => e.Type == LogType.Exception || e.Message.Contains("Exception while getting foldout content", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(exceptions.Count == 0, string.Join("\n", exceptions));
        foreach (var panel in service.ToolFoldouts)
            Assert.Contains(root.Query<Foldout>(className: UIStyles.toolbarFoldout).ToList(), f => f.text == panel.Name);
    }

    [Fact]
    public void A_cleanup_result_line_reaches_the_console_under_the_builds_own_log_filter()
    {
        // The tests' capture of every SDK level would hide what a release build's filter drops.
        Vantrel.Log.RemoveConfig(SdkLogCapture.EveryLevelOutputConfig.Instance);
        try
        {
            ConfirmAStoreCleanupAndSeeItsLine();
        }
        finally
        {
            // The log configuration is static and outlives this test, so it is put back even when
            // the helper fails; otherwise later tests would capture fewer SDK messages.
            Vantrel.Log.AddConfig(SdkLogCapture.EveryLevelOutputConfig.Instance);
        }
    }

    private void ConfirmAStoreCleanupAndSeeItsLine()
    {
        var service = Core.GetService<TesterGUIService>()!;
        service.Show();
        _game.WaitUntil("the overlay to open", () => service.IsVisible);
        var driver = new TestSupport.PanelDriver(_game.Host);
        var root = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!;
        // The button sits two levels down: the Cleanup panel is unfolded first, then the row for
        // the key-value store, and only then can Confirm be clicked in view.
        var cleanup = root.Query<Foldout>(className: UIStyles.toolbarFoldout).Single(f => f.text == "Cleanup");
        driver.ClickInView(cleanup.header);
        var row = cleanup.Query<Foldout>().Single(f => f.text == "Delete all key-value store entries");
        driver.ClickInView(row.header);
        driver.ClickInView(row.Query<Engine.UIToolkit.Button>().Single(b => b.text == "Confirm"));

        const string line = "[Cleanup] Deleted every entry of the key-value store.";
        // The whole message has to match. On a time-out the last five console messages are
        // reported, which shows whether the line was missing or worded differently.
        _game.WaitUntil("the cleanup result in the console", () => service.console!.allMessages.list.Any(m => m.message == line),
            () => "the console ending " + string.Join(" | ", service.console!.allMessages.list.TakeLast(5).Select(m => m.message)));
    }
}
