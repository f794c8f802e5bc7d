namespace Vantrel.Attribution;

/// <summary>Key/value pairs handed to the attribution SDK before it starts. Found by reflection; needs a constructor without arguments.</summary>
public interface IAttributionAdditionalDataSource
{
    bool Enabled { get; }

    /// <summary>Called once per gathering, just before the data is asked for.</summary>
    void Initialize();

    Task<List<(string Key, string Value)>> GetAdditionalDataAsync();
}
