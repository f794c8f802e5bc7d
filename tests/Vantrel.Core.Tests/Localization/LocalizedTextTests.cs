/*
 * Checks LocalizedText on its own, without a running SDK, and the events of ComponentWatcher.
 * Counters on the two LocalizedText events show when an edit is merely noted and when the value is
 * worked out again. With no localization service running, a key stands as its own value.
 */
using Engine;
using Engine.Logging;
using TestSupport;
using Vantrel.Localization;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Localization;

public class LocalizedTextTests
{
    [Fact]
    public void EditsUpdateTheValueOnceABatchEnds()
    {
        var text = new LocalizedText();
        var updates = 0;
        var dirty = 0;
        text.ValueUpdated += () => updates++;
        text.BecameDirty += () => dirty++;

        text.SetText("Hello");
        Assert.Equal((1, 1, "Hello"), (dirty, updates, text.Value));

        // Inside the batch both edits still raise BecameDirty, taking it from 1 to 3, but
        // ValueUpdated waits for EndBatchEdit and rises only from 1 to 2.
        text.BeginBatchEdit();
        text.SetKey("greeting");
        text.SetParameterValue(2, "x", isKey: false);
        Assert.Equal(1, updates);
        text.EndBatchEdit();

        Assert.Equal((3, 2, "greeting"), (dirty, updates, text.Value));
        // Setting index 2 on an empty list fills the gap at 0 and 1, hence three entries. The
        // filler entries count as locale keys, as entry 0 shows.
        Assert.Equal(3, text.localizedTextParams.Count);
        Assert.True(text.localizedTextParams[0].isLocaleKey);
        Assert.Equal("x", text.localizedTextParams[2].GetTranslatedString());
    }

    [Fact]
    public void MissingValuesAndNegativeIndexesAreReported()
    {
        using var logs = new LogCapture();
        var text = new LocalizedText();
        // Null is accepted for both key and text: it leaves a warning in the log and gives an
        // empty value, not an exception.
        text.SetKey(null);
        text.SetText(null);
        Assert.Equal("", text.Value);
        Assert.Contains(logs.Entries, e => e.Message == "Setting null reference as a key. Make sure this was intended!");
        Assert.Contains(logs.Entries, e => e.Message == "Setting null reference as a text. Make sure this was intended!");

        SdkErrors.Raise();
        Assert.Equal("Index has to be greater than 0", Assert.Throws<ArgumentException>(() => text.SetParameterValue(-1, "v", true)).Message);
    }

    [Fact]
    public void AWatcherReportsItsObjectsLife()
    {
        using var host = new HeadlessHost();
        var watched = new GameObject("Watched");
        var watcher = watched.AddComponent<ComponentWatcher>();
        var events = new List<string>();
        // The handlers are attached after AddComponent, so the list begins with the first
        // SetActive call.
        watcher.BecameEnabled += () => events.Add("enabled");
        watcher.BecameDisabled += () => events.Add("disabled");
        watcher.Destroyed += () => events.Add("destroyed");

        watched.SetActive(false);
        watched.SetActive(true);
        // Destroying an active object disables it first, which is why a second "disabled" precedes
        // "destroyed".
        EngineObject.Destroy(watched);
        host.Step();

        Assert.Equal(["disabled", "enabled", "disabled", "destroyed"], events);
    }
}
