namespace Vantrel.InAppPurchases;

public interface IPurchase
{
    PurchaseState State { get; }

    IProduct Product { get; }

    bool Restored { get; }

    /// <summary>The price as invariant-culture number text.</summary>
    string? BaseCost { get; }
}
