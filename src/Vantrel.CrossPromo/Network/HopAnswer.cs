using System.Net;

namespace Vantrel.CrossPromo;

/// <summary>What one click-tracking hop came to: the answer's status and Location, or why there was no answer.</summary>
internal readonly record struct HopAnswer(HttpStatusCode? Status, string? Location, string? Error, bool Refused)
{
    public static HopAnswer Answered(HttpStatusCode status, string? location) => new(status, location, null, false);

    /// <summary>No connection, a time-out or a broken exchange: worth sending again later.</summary>
    public static HopAnswer NotDelivered(string error) => new(null, null, error, false);

    /// <summary>Every address the host stood for at the dial was on the local network: nothing was sent.</summary>
    public static HopAnswer RefusedBeforeConnecting(string error) => new(null, null, error, true);
}
