/*
 * Forwards to LocalizationCommands unchanged, so a null parameter or a missing service is handled
 * there.
 */
using Vantrel.Utility;

namespace Vantrel.Localization;

[Obsolete("LocaleCommands is obsolete and will be removed in the future. Use LocalizationCommands instead.")]
public static class LocaleCommands
{
    [EventMethod]
    public static void SetActiveLanguage(LanguageParam param) => LocalizationCommands.SetActiveLanguage(param);
}
