namespace Platform.Vendors.Mediation;

/// <summary>What one load of an ad unit gets: an ad, no fill, or an error.</summary>
internal readonly record struct MediationFillStep(bool Fills, MediationError? Error)
{
    public static readonly MediationFillStep Filled = new(true, null);

    public static readonly MediationFillStep NoFill = new(false, null);

    public static MediationFillStep Failing(MediationError error) => new(false, error);
}
