namespace Vantrel.Utility;

/// <summary>Where a configuration node was imported from when it came from a spreadsheet in the editor.</summary>
public sealed class GoogleSheetsCache
{
    public string url = "";
    public List<string>? sheetsNames = [];
    public List<string>? sheetsGuids = [];
    public string preferredSheet = "";

    /// <summary>The id of the preferred sheet; empty when it is not listed.</summary>
    public string PreferredSheetGuid
    {
        get
        {
            if (sheetsNames is null || sheetsGuids is null)
                return "";
            var index = sheetsNames.IndexOf(preferredSheet);
            return index >= 0 && index < sheetsGuids.Count ? sheetsGuids[index] : "";
        }
    }
}
