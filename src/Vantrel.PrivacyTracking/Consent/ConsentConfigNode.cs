namespace Vantrel.Privacy;

/// <summary>The "consent" node: which consent view asks which kind of consent, and which kinds are asked at start-up.</summary>
public class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    public override string Key => ConfigKey;
}
