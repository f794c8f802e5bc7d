/*
 * Ties the unit name "Banner" to the type that GetBannerController looks up.
 */
namespace Vantrel.Advertisements;

[AdUnitName("Banner")]
public interface IBannerAdResult : IAdResult
{
}
