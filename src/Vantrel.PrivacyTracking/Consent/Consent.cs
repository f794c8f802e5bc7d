namespace Vantrel.Privacy;

/// <summary>One decision: its kind, the consent platform's template id for legal consents, and its status.</summary>
public readonly struct Consent
{
    public Consent(ConsentType type, string? serviceIdentifier, ConsentStatus status)
    {
        Type = type;
        ServiceIdentifier = serviceIdentifier;
        Status = status;
    }

    public Consent(ConsentType type, ConsentStatus status)
        : this(type, null, status)
    {
    }

    public ConsentType Type { get; }

    /// <summary>The template id of a legal consent; null for the advertising-identifier consent.</summary>
    public string? ServiceIdentifier { get; }

    public ConsentStatus Status { get; }

    public override string ToString() => $"{Type} : {ServiceIdentifier} : {Status}";
}
