namespace Vantrel;

/// <summary>The store service's event about a currency and its amount.</summary>
public delegate void StoreCurrencyEventDelegate(string currencyId, long amount);
