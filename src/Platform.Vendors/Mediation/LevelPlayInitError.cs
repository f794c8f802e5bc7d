/*
 * Gives OnInitFailed listeners the scripted code and message of a failed start.
 */
namespace Platform.Vendors.Mediation;

public sealed class LevelPlayInitError
{
    public int ErrorCode { get; init; }

    public string ErrorMessage { get; init; } = "";
}
