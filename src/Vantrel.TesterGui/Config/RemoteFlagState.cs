namespace Vantrel.TesterGUI;

/// <summary>What the remote configuration says about the tester GUI.</summary>
public enum RemoteFlagState
{
    Unspecified = 0,
    Enabled = 1,
    Disabled = 2,
}
