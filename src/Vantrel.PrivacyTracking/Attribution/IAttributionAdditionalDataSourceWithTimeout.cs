namespace Vantrel.Attribution;

/// <summary>A source whose data is given up at the gathering's deadline; its stand-in pairs are used instead.</summary>
public interface IAttributionAdditionalDataSourceWithTimeout : IAttributionAdditionalDataSource
{
    List<(string Key, string Value)> GetAdditionalDataAfterTimeout();
}
