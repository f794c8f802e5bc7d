namespace Vantrel;

/// <summary>The switch of the SDK's error routine.</summary>
public class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";
    public const string DefaultFileName = "Diagnostics Config Node";

    public bool throwExceptions = true;

    public override string Key => ConfigKey;
}
