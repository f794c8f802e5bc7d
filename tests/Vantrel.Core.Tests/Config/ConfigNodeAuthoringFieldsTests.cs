/*
 * Checks that the spreadsheet import record on a configuration node survives reading from JSON and
 * writing back, and that its preferred GUID is found by matching names to GUIDs.
 */
using Vantrel.Serialization;

namespace Vantrel.Tests.Config;

public class ConfigNodeAuthoringFieldsTests
{
    [Fact]
    public void EveryNodeCarriesItsSpreadsheetImportRecordThroughJson()
    {
        Assert.Equal("", new DiagnosticsConfig().googleSheetsCache.PreferredSheetGuid);

        var node = Json.DeserializeFromString<DiagnosticsConfig>(
            "{\"throwExceptions\":false,\"googleSheetsCache\":{\"url\":\"u\",\"sheetsNames\":[\"a\",\"b\"],\"sheetsGuids\":[\"1\",\"2\"],\"preferredSheet\":\"b\"}}")!;

        Assert.False(node.throwExceptions);
        // The preferred sheet "b" is second in sheetsNames, so the second entry of sheetsGuids,
        // "2", is returned.
        Assert.Equal(("u", "2"), (node.googleSheetsCache.url, node.googleSheetsCache.PreferredSheetGuid));
        var written = Json.DeserializeFromString<DiagnosticsConfig>(Json.SerializeToString(node))!;
        Assert.Equal("2", written.googleSheetsCache.PreferredSheetGuid);
    }
}
