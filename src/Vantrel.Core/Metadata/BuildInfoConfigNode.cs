/*
 * Carries the build's version, number, date and description, which BuildInfo exposes. The date is
 * kept as invariant-culture text and parsed on first use, so UpdateBuildInfo must renew the text
 * and drop the parsed value together.
 */
using System.Globalization;

namespace Vantrel;

/// <summary>The "BuildInfo" node that the build pipeline fills.</summary>
public class BuildInfoConfigNode : ConfigNode
{
    public const string ConfigKey = "BuildInfo";
    public const string DefaultFileName = "Build Info Config Node";

    public string infoString = "N/A";
    public string version = "";
    public int build;
    public string dateTimeText = "";

    private DateTime? dateTime;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    /// <summary>
    /// Empty or unreadable text gives default(DateTime), and that result is cached too.
    /// </summary>
    public DateTime DateTime => dateTime ??= DateTime.TryParse(dateTimeText, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : default;

    public void UpdateBuildInfo(string productName, string buildVersion, int buildNumber, string buildDate, DateTime buildDateTime)
    {
        version = buildVersion;
        build = buildNumber;
        dateTimeText = buildDateTime.ToString(CultureInfo.InvariantCulture);
        // Without this, DateTime would go on returning the value parsed from the previous text.
        dateTime = null;
        infoString = string.Format(CultureInfo.InvariantCulture, "{0} ({1} build:{2} ({3}))", productName, buildVersion, buildNumber, buildDate);
    }
}
