namespace Engine.Navigation;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: no surface under the start or the destination.</summary>
    Invalid,
}
