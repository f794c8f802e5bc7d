using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>"java.util.Locale": the device's default locale, from the profile, not from the host machine.</summary>
internal static class DeviceLocale
{
    public const string ClassName = "java.util.Locale";

    public static AndroidSimulatedClass Build(DeviceProfile profile) =>
        new AndroidSimulatedClass(ClassName).OnStatic("getDefault", [], _ => Locale(profile.Locale));

    /// <summary>A locale object for a tag such as "de-AT", "de_AT" or "de".</summary>
    public static AndroidSimulatedInstance Locale(string tag)
    {
        var parts = (tag ?? "").Replace('_', '-').Split('-', 2, StringSplitOptions.TrimEntries);
        var language = parts[0].ToLowerInvariant();
        var country = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        return new AndroidSimulatedInstance(ClassName)
            .On("getLanguage", [], _ => language)
            .On("getCountry", [], _ => country)
            .On("toLanguageTag", [], _ => country.Length == 0 ? language : language + "-" + country)
            .On("toString", [], _ => country.Length == 0 ? language : language + "_" + country);
    }
}
