/*
 * Checks two ways of keeping a setting in Prefs: a toggle stored under its label, and
 * PrefsParamPrefs, a simpler parameter with the key prefix "PrefsParam_". The second differs from
 * the toggle's storage in that it writes on every set, formats by the current culture and reads
 * the store again when asked for its value.
 */
using System.Globalization;
using Engine.Storage;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Preferences;

public sealed class PrefsToggleTests : IDisposable
{
    private readonly TesterHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheToggleStartsFromTheStoreAndStoresEveryChangeUnderItsLabel()
    {
        var first = new PrefsToggle("Sound", false);
        Assert.Equal("Sound", first.label);
        Assert.False(first.value);
        Assert.False(Prefs.HasKey("TesterGuiPrefs_Sound"));

        first.value = true;

        Assert.Equal("True", Prefs.GetString("TesterGuiPrefs_Sound"));
        _host.ReopenStore();
        Assert.True(new PrefsToggle("Sound", false).value);
    }

    [Fact]
    public void TheSimplerVariantWritesEverySetInTheDevicesCultureAndRereadsTheStore()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var changes = 0;
            var zoom = new PrefsParamPrefs<float>("zoom", 2f) { onChanged = () => changes++ };
            Assert.Equal(2f, zoom.Value);
            Assert.False(zoom.IsSet);

            zoom.Value = 1.5f;
            zoom.Value = 1.5f;

            // Both sets count, although the second repeats the value.
            Assert.Equal(2, changes);
            Assert.Equal("1,5", Prefs.GetString("PrefsParam_zoom"));
            // Changes the store behind the parameter's back; getting 3.25 shows that Value reads
            // it afresh and takes the comma as the decimal sign.
            Prefs.SetString("PrefsParam_zoom", "3,25");
            Assert.Equal(3.25f, zoom.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
