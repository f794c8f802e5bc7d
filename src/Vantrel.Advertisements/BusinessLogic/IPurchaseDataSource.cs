namespace Vantrel.BusinessLogic;

/// <summary>Whether and when this installation made a purchase; steers the ad pattern selector's payer pattern.</summary>
public interface IPurchaseDataSource
{
    event Action PurchaseMade;

    bool WasPurchaseMade { get; }

    /// <summary>The local time of the last recorded purchase; the zero date when none.</summary>
    DateTime LastPurchaseTime { get; }
}
