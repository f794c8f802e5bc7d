namespace Vantrel.Firebase.Configuration;

/// <summary>One remote-config value put in place of the fetched one.</summary>
[Serializable]
public class OverrideKeyValuePair
{
    public string key = "";
    public string value = "";
    public bool enabled = true;

    public bool Enabled => enabled && !string.IsNullOrEmpty(key);

    public override string ToString() => key + ": " + value + (Enabled ? "" : " (Disabled)");
}
