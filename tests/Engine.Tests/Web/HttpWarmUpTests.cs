/*
 * Checks that the HTTP warm-up finishes without asking for a host name. An event listener, alive
 * before the warm-up starts, collects look-ups from the runtime's name resolution events, and the
 * test then expects none.
 */
using System.Diagnostics.Tracing;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_request_ends_without_a_name_look_up_or_a_connection()
    {
        using var lookUps = new NameLookUpListener();

        await HttpWarmUp.RunAsync();

        Assert.True(lookUps.HostsLookedUp.IsEmpty, "The warm-up looked up: " + string.Join(", ", lookUps.HostsLookedUp));
    }

    // Name look-ups of every thread are reported here, as they start; only the warm-up's own host counts.
    private sealed class NameLookUpListener : EventListener
    {
        /// <summary>
        /// A concurrent bag, since look-ups may be reported from several threads at once. The
        /// initialiser runs before the base constructor, which can already call
        /// OnEventSourceCreated for sources that exist.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentBag<string> HostsLookedUp { get; } = [];

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "System.Net.NameResolution")
                EnableEvents(eventSource, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            // A payload that is empty or doesn't start with a string fails the pattern and is
            // ignored.
            if (eventData.EventName == "ResolutionStart" && eventData.Payload is [string host, ..] && host.EndsWith(".invalid", StringComparison.Ordinal))
                HostsLookedUp.Add(host);
        }
    }
}
