using Engine;
using Vantrel.Advertisements;

namespace Vantrel.CrossPromo;

/// <summary>The engine's real-time clock, waited on in main-thread turns (stepped in headless runs).</summary>
internal sealed class EngineTransportClock : ITransportClock
{
    public static readonly EngineTransportClock Instance = new();

    public double Now => Time.RealtimeSinceStartup;

    public Task Delay(double seconds, CancellationToken cancellation) => MainLoop.Delay((int)Math.Ceiling(seconds * 1000), cancellation);
}
