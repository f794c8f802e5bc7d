namespace Vantrel.Advertisements.Mediation;

/// <summary>Whether the build takes one mediation adapter; read by the build tooling only.</summary>
[Serializable]
public class AdapterUseChoice
{
    public string? adapterName;
    public bool use = true;
    public bool isRequired;
    public bool isDefault;
}
