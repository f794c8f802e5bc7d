/*
 * Holds the defaults of one configuration section; the identifier default is a fresh random GUID,
 * so two untouched instances carry different ones.
 */
namespace Vantrel.Privacy;

/// <summary>The "advertising_id" node; nothing reads its values yet.</summary>
public class AdvertisingIdConfigNode : ConfigNode
{
    public const string ConfigKey = "advertising_id";

    public bool maskAdvertisingIdConsentValueWhenNotRequired = true;
    public ConsentStatus editorAdvertisingIdConsentStatus = ConsentStatus.Granted;
    public string editorAdvertisingId = Guid.NewGuid().ToString("D");

    public override string Key => ConfigKey;
}
