namespace Engine;

/// <summary>A routine wait of one's own: the routine resumes on the first frame <see cref="KeepWaiting"/> reads false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
