namespace Platform.Vendors.Social;

/// <summary>Called on the main thread when the social SDK has finished its initialisation.</summary>
public delegate void InitDelegate();
