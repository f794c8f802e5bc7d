namespace Vantrel.CrossPromo;

/// <summary>The clock the transport's retry windows and waits run on.</summary>
internal interface ITransportClock
{
    /// <summary>Seconds on this clock; only differences are read.</summary>
    double Now { get; }

    /// <summary>Ends after <paramref name="seconds"/> on this clock, or earlier once <paramref name="cancellation"/> is cancelled.</summary>
    Task Delay(double seconds, CancellationToken cancellation);
}
