/*
 * Holds the code and message of a scripted load error or display failure.
 */
using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Vendors.Mediation;

public sealed class MediationError
{
    public int Code { get; set; }

    [StringLength(DeviceLimits.LongestText)]
    public string Message { get; set; } = "";
}
