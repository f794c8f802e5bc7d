/*
 * Keeps all of a banner show's data in AdResultBase and only adds the format's type.
 */
namespace Vantrel.Advertisements;

public class BannerAdResult : AdResultBase, IBannerAdResult
{
    public BannerAdResult(string? placement)
        : base(placement)
    {
    }
}
