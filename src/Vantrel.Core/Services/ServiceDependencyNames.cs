/*
 * Turns types into names in the given order, falling back to the short name where FullName is
 * null.
 */
namespace Vantrel;

internal static class ServiceDependencyNames
{
    public static string[] Of(Type[] types) => types.Select(t => t.FullName ?? t.Name).ToArray();
}
