using Vantrel.Attribution;

namespace Vantrel.Tests.Support;

/// <summary>A scripted source with stand-in pairs for when its answer misses the deadline.</summary>
internal sealed class ScriptedTimedDataSource : ScriptedDataSource, IAttributionAdditionalDataSourceWithTimeout
{
    public List<(string Key, string Value)> AfterTimeout { get; init; } = [];

    public List<(string Key, string Value)> GetAdditionalDataAfterTimeout() => AfterTimeout;
}
