namespace Engine.Navigation;

/// <summary>Quality levels of agent-to-agent avoidance.</summary>
public enum NavAvoidance
{
    None,
    Low,
    Medium,
    Good,
    High,
}
