namespace Vantrel;

/// <summary>The store service's event about one store item.</summary>
public delegate void StoreItemEventDelegate(string storeItemId);
