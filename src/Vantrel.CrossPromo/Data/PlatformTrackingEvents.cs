using System.Reflection;
using Vantrel.Utility;

namespace Vantrel.CrossPromo;

/// <summary>
/// Makes the platform's tracking events for an ad: the most derived concrete <see cref="ITrackingEvents"/> that
/// takes the ad, so a platform subclass wins over the shared base. Absent when the loaded code has none.
/// </summary>
internal static class PlatformTrackingEvents
{
    private static readonly Lazy<Type?> TrackingEventsType = new(FindType);

    public static ITrackingEvents? Create(AdData adData) =>
        TrackingEventsType.Value is { } type ? ReflectionUtility.CreateInstance(type, adData) as ITrackingEvents : null;

    private static Type? FindType()
    {
        var candidates = ReflectionUtility.GetInheritingTypes(typeof(ITrackingEvents))
            .Where(type => type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, [typeof(AdData)]) != null)
            .ToList();
        return candidates.Find(type => !candidates.Exists(other => other != type && type.IsAssignableFrom(other)));
    }
}
