namespace Resort.Game.Tests.Support;

/// <summary>Thrown out of a scripted player's act when the run under it was killed and started again.</summary>
public sealed class RunResumed : Exception
{
    public RunResumed()
        : base("The run was killed and resumed.")
    {
    }

    public RunResumed(string message)
        : base(message)
    {
    }

    public RunResumed(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
