namespace Engine;

/// <summary>Resumes the routine on the first frame the condition holds, checking once per frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !_condition();
}
