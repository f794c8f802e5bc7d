namespace Vantrel;

/// <summary>The store service's event about a store item bought with a currency.</summary>
public delegate void StoreItemCurrencyEventDelegate(string storeItemId, string currencyId);
