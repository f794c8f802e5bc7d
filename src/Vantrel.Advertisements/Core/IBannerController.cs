/*
 * Adds taking the banner down, by hiding or destroying, to the common controller contract.
 */
namespace Vantrel.Advertisements;

public interface IBannerController : IAdUnitController<IBannerAdResult>
{
    void Hide();

    void Destroy();
}
