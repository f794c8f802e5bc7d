/*
 * Receives the outcome of purchase validation as text, with information and errors arriving
 * through separate methods.
 */
namespace Platform.Vendors.Attribution;

/// <summary>The purchase connector's validation callbacks.</summary>
public interface IAppsFlyerPurchaseValidation
{
    void didReceivePurchaseRevenueValidationInfo(string validationInfo);

    void didReceivePurchaseRevenueError(string error);
}
