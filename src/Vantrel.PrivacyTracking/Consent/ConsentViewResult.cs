namespace Vantrel.Privacy;

/// <summary>What a consent request gave: the consents obtained, or the reason it failed. The default value is an empty success.</summary>
public readonly struct ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<Consent>? consents)
        : this(consents, null, null)
    {
    }

    public ConsentViewResult(IReadOnlyList<Consent>? consents, string? error, IReadOnlyDictionary<ConsentType, string>? consentErrors)
    {
        Consents = consents;
        Error = error;
        ConsentErrors = consentErrors;
    }

    public ConsentViewResult(string? error)
        : this(null, error, null)
    {
    }

    /// <summary>Null or empty on success; otherwise the reason of the failure.</summary>
    public string? Error { get; }

    /// <summary>Per consent type, the error its view reported; null unless the result gathers several views.</summary>
    public IReadOnlyDictionary<ConsentType, string>? ConsentErrors { get; }

    /// <summary>The consents obtained; null in a bare error result.</summary>
    public IReadOnlyList<Consent>? Consents { get; }

    public bool IsSuccess => string.IsNullOrEmpty(Error);
}
