/*
 * Hands listeners the code, message and ad unit id of a failed load or show.
 */
namespace Platform.Vendors.Mediation;

public sealed class LevelPlayAdError
{
    public int ErrorCode { get; init; }

    public string ErrorMessage { get; init; } = "";

    public string AdUnitId { get; init; } = "";

    public override string ToString() => $"{ErrorCode}: {ErrorMessage}";
}
