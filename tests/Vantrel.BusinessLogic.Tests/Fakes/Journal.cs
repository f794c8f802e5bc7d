namespace Vantrel.BusinessLogic.Tests.Fakes;

/// <summary>What the fakes were called with, in order, as "prefix: Method arg arg" lines, from any thread.</summary>
public sealed class Journal
{
    private readonly Lock gate = new();
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    public void Add(string line)
    {
        lock (gate)
            lines.Add(line);
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }

    /// <summary>The calls of one fake, without its prefix.</summary>
    public string[] Of(string prefix) =>
        Lines.Where(line => line.StartsWith(prefix + ": ", StringComparison.Ordinal)).Select(line => line[(prefix.Length + 2)..]).ToArray();
}
