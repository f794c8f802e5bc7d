/*
 * Carries an error's numeric code and message, empty unless set.
 */
namespace Platform.Vendors.Mediation;

public sealed class MediationError
{
    public int Code { get; set; }

    public string Message { get; set; } = "";
}
