namespace Engine;

/// <summary>Resumes the routine at the end of the current frame, after LateUpdate and before the destroy queue.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}
