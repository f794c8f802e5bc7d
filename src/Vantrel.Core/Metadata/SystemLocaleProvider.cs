/*
 * Works out the device's culture and region and keeps them in static properties for others, such
 * as ApplicationMetadataService. Initialize asks Java's default locale for its language and
 * country codes, then Apply turns them into .NET objects. Both properties hold usable defaults
 * until then, so reading them early gives the invariant culture, not an error.
 */
using System.Globalization;
using Engine.Android;

namespace Vantrel;

/// <summary>The device's culture and region, read from the Android platform once at start-up.</summary>
public static class SystemLocaleProvider
{
    private const string LocaleClassName = "java.util.Locale";

    public static CultureInfo CultureInfo { get; private set; } = CultureInfo.InvariantCulture;

    public static RegionInfo RegionInfo { get; private set; } = RegionInfo.CurrentRegion;

    public static void Initialize()
    {
        string? language = null;
        string? country = null;
        // Where the Java class is not registered, both codes stay null and Apply uses the
        // process's current culture and region.
        if (AndroidClassRegistry.IsRegistered(LocaleClassName))
        {
            try
            {
                using var localeClass = new AndroidJavaClass(LocaleClassName);
                using var locale = localeClass.CallStatic<AndroidJavaObject>("getDefault");
                if (locale is not null)
                {
                    country = locale.Call<string>("getCountry");
                    language = locale.Call<string>("getLanguage");
                }
            }
            catch (AndroidJavaException e)
            {
                Log.WarningFormat("Could not read the device locale: {0}", e.Message);
            }
        }

        Apply(language, country);
    }

    /// <summary>Culture and region from a language and a country code, each falling back as far as it must.</summary>
    internal static void Apply(string? language, string? country)
    {
        // Without a language the country is ignored as well, even if it was read before
        // getLanguage failed.
        if (string.IsNullOrEmpty(language))
        {
            CultureInfo = CultureInfo.CurrentCulture;
            RegionInfo = RegionInfo.CurrentRegion;
            return;
        }

        // Region and culture are resolved separately, so an unknown country still allows a culture
        // from the language alone.
        RegionInfo = TryRegion(country) ?? RegionInfo.CurrentRegion;
        // "de" and "AT" try "de-AT" first, then plain "de". If neither is known, CultureInfo keeps
        // the value it had.
        var culture = string.IsNullOrEmpty(country) ? null : TryCulture(language + "-" + country);
        culture ??= TryCulture(language);
        if (culture is not null)
            CultureInfo = culture;
    }

    private static RegionInfo? TryRegion(string? country)
    {
        if (string.IsNullOrEmpty(country))
            return null;
        try
        {
            return new RegionInfo(country);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static CultureInfo? TryCulture(string name)
    {
        try
        {
            // With predefinedOnly an unknown name throws instead of yielding a made-up culture;
            // the fallback from the pair to the language relies on that.
            var culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
            return culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
