/*
 * Offers destroying an ad as an ability apart from IAdUnitProvider, which doesn't require it.
 */
namespace Vantrel.Advertisements;

public interface IDestroyableAdProvider
{
    void Destroy();
}
