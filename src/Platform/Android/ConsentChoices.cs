using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Android;

/// <summary>The player's decisions kept by the consent platform in "consent-choices.json".</summary>
public sealed class ConsentChoices
{
    /// <summary>Accepted (true) or refused, by template id.</summary>
    [Length(0, DeviceLimits.MostEntries)]
    public Dictionary<string, bool> Consents { get; set; } = new(StringComparer.Ordinal);

    public DateTime UpdatedUtc { get; set; }
}
