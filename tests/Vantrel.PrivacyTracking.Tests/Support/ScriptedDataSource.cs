using Vantrel.Attribution;

namespace Vantrel.Tests.Support;

/// <summary>
/// An additional-data source whose answer the test gives. The attribution service finds every source type by
/// reflection, so one made that way is disabled and never joins a gathering.
/// </summary>
internal class ScriptedDataSource : IAttributionAdditionalDataSource
{
    public string Name { get; init; } = "scripted";

    public bool Enabled { get; init; }

    public TaskCompletionSource<List<(string Key, string Value)>> Answer { get; } = new();

    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;

    public Task<List<(string Key, string Value)>> GetAdditionalDataAsync() => Answer.Task;

    public override string ToString() => Name;
}
