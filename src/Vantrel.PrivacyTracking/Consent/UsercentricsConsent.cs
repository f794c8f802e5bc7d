namespace Vantrel.Privacy;

/// <summary>One service template of the consent platform's reply.</summary>
public class UsercentricsConsent
{
    public string? templateId;

    /// <summary>True when the player accepted the service.</summary>
    public bool status;
}
