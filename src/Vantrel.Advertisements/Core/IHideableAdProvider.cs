/*
 * Offers hiding an ad as an ability apart from IAdUnitProvider, which doesn't require it.
 */
namespace Vantrel.Advertisements;

public interface IHideableAdProvider
{
    void Hide();
}
