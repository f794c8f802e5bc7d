namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>The one remote-configuration read that every unit's parameters share in a run.</summary>
internal sealed class RemoteTimeoutRead
{
    public bool IsWaiting { get; set; }

    public bool ImportFinished { get; set; }

    /// <summary>0 means no override.</summary>
    public int Timeout { get; set; }
}
