/*
 * Keeps all of an app-open show's data in AdResultBase and only adds the format's type.
 */
namespace Vantrel.Advertisements;

public class AppOpenAdResult : AdResultBase, IAppOpenAdResult
{
    public AppOpenAdResult(string? placement)
        : base(placement)
    {
    }
}
