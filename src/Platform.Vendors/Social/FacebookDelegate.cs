namespace Platform.Vendors.Social;

/// <summary>Receives the result of a request, on the main thread.</summary>
public delegate void FacebookDelegate<in T>(T result) where T : IResult;
