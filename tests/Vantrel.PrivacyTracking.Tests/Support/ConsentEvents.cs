using Vantrel.Privacy;

namespace Vantrel.Tests.Support;

/// <summary>The events of a consent service, in the order they were raised, as short lines.</summary>
internal sealed class ConsentEvents
{
    private readonly List<string> lines = [];

    public ConsentEvents(IConsentService service)
    {
        service.ConsentStatusChanged += (type, id, status) => lines.Add($"status {type} {id} {status}");
        service.ConsentChanged += type => lines.Add($"changed {type}");
        service.AskForConsentFailed += error => lines.Add($"failed {error}");
    }

    public IReadOnlyList<string> Lines => lines;

    public IEnumerable<string> Failures => lines.Where(l => l.StartsWith("failed ", StringComparison.Ordinal)).Select(l => l["failed ".Length..]);

    public void Clear() => lines.Clear();
}
