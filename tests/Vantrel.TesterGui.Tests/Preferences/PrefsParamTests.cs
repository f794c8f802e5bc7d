/*
 * Checks the typed parameters that keep their value as text in Prefs, under their key with the
 * prefix "TesterGuiPrefs_". The tests cover when a set is written, how numbers are formatted, and
 * what happens with unreadable or missing text. They look at both sides, the parameter's Value and
 * the raw stored string, and create a second parameter of the same key to see what a later start
 * would load.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Preferences;

public sealed class PrefsParamTests : IDisposable
{
    private const string DpiKey = "TesterGuiPrefs_TESTERGUI_DPI";

    private readonly TesterHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ADefaultIsServedWithoutWritingAndOnlyAChangeIsStored()
    {
        var dpi = new FloatParam("TESTERGUI_DPI", 160f);

        Assert.Equal(160f, dpi.Value);
        Assert.False(dpi.HasValue);
        dpi.Value = 160f;
        // Setting the value already in force, here the default, is no change and must not create
        // the key.
        Assert.False(Prefs.HasKey(DpiKey));

        dpi.Value = 200f;
        Assert.Equal("200", Prefs.GetString(DpiKey));
        _host.ReopenStore();
        // The default given is still 160, so 200 can only have come from the reopened store.
        Assert.Equal(200f, new FloatParam("TESTERGUI_DPI", 160f).Value);
    }

    [Fact]
    public void OnChangedRunsAfterAChangedValueWasSaved()
    {
        var toggle = new BoolParam("t");
        var seen = new List<string>();
        // Reads the store inside the callback, so "True" in the list proves that the save came
        // first.
        toggle.onChanged = () => seen.Add(Prefs.GetString("TesterGuiPrefs_t"));

        toggle.Value = false;
        toggle.Value = true;
        toggle.Value = true;

        // One entry from three sets: false equals the starting value, true is a change, and the
        // second true is not.
        Assert.Equal(["True"], seen);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void NumbersAreStoredWithADecimalPointUnderAnyCulture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            new FloatParam("split").Value = 1234.5f;
            Assert.Equal("1234.5", Prefs.GetString("TesterGuiPrefs_split"));

            // Under de-DE the point is the group separator, so a parser following the culture
            // would turn "1234.5" into 12345.
            Assert.Equal(1234.5f, new FloatParam("split").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// "1,5" has to be refused; a parser that allows group separators would quietly read it as 15.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1,5")]
    [InlineData("")]
    public void UnreadableStoredTextLogsAnErrorAndKeepsTheDefaultUntilOverwritten(string stored)
    {
        Prefs.SetString(DpiKey, stored);

        var dpi = new FloatParam("TESTERGUI_DPI", 160f);

        Assert.Equal(160f, dpi.Value);
        Assert.True(_host.Logs.Contains(LogType.Error,
            $"[TesterGUI:PrefsParam] Failed to parse stored value for key {DpiKey}={stored} with exception '"), string.Join("\n", _host.Logs.Messages));
        // Loading must not repair or erase the bad text; it stays until a new value is set.
        Assert.Equal(stored, Prefs.GetString(DpiKey));
    }

    [Fact]
    public void AMissingTextAlwaysCountsAsChangedAndIsStoredAsEmptyText()
    {
        var filter = new StringParam("Custom Filter");
        Assert.Null(filter.Value);

        // Null is already the current value, yet this set is stored. Null becomes empty text, so a
        // new parameter loads "" and no longer null.
        filter.Value = null;

        Assert.True(filter.HasValue);
        Assert.Equal("", Prefs.GetString("TesterGuiPrefs_Custom Filter"));
        Assert.Equal("", new StringParam("Custom Filter").Value);
    }

    [Fact]
    public void TwoParametersOfOneKeyDoNotSeeEachOthersLaterWrites()
    {
        var first = new BoolParam("lineNumbers", true);
        var second = new BoolParam("lineNumbers", true);

        first.Value = false;

        // The second parameter keeps the value it had before the write, although the store now
        // says False.
        Assert.True(second.Value);
        Assert.Equal("False", Prefs.GetString("TesterGuiPrefs_lineNumbers"));
    }
}
