/*
 * Lets a provider take a bid floor, in US dollars unless another currency is passed.
 */
namespace Vantrel.Advertisements;

public interface IBiddingProvider
{
    void SetBidFloor(decimal bidFloor, string bidCurrency = "USD");
}
