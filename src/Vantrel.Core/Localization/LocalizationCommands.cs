/*
 * Switches the active language by setting it on the core's localization service.
 */
using Vantrel.Utility;

namespace Vantrel.Localization;

/// <summary>Localization operations that UI events can call.</summary>
public static class LocalizationCommands
{
    [EventMethod]
    public static void SetActiveLanguage(LanguageParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var localization = Core.Localization;
        if (localization is null)
        {
            // A missing service is reported through Exceptions.Throw; the return below keeps the
            // null service from being used if that call comes back.
            Exceptions.Throw(new InvalidOperationException($"Language '{param.language}' can't be made active: the localization service is not set."));
            return;
        }

        localization.ActiveLanguage = param.language;
    }
}
