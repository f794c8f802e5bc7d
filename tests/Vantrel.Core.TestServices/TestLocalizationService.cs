/*
 * Builds texts that show which language and key were asked for, so a test can check both; key
 * "title" with parameters "a" and "b" gives "en:title[a,b]" while ActiveLanguage is "en".
 */
using System.Globalization;

namespace Vantrel.TestServices;

/// <summary>A localization service whose texts are "language:key", with parameters appended in brackets.</summary>
[RequiredServices]
public class TestLocalizationService : CoreService, ILocalizationService
{
    public string ActiveLanguage { get; set; } = "en";

    public string GetLocalizedString(string key) => ActiveLanguage + ":" + key;

    public string GetLocalizedString(string key, params string[] parameters) =>
        string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", GetLocalizedString(key), string.Join(",", parameters));

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
