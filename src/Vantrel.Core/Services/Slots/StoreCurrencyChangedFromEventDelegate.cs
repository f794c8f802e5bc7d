namespace Vantrel;

/// <summary>The store service's change of a currency's amount, with the amount it had before.</summary>
public delegate void StoreCurrencyChangedFromEventDelegate(string currencyId, long amount, long previousAmount);
