namespace Vantrel.TestServices;

/// <summary>A data service that keeps every property set on it, by container and key.</summary>
[RequiredServices]
public class TestDataService : CoreService, IDataService
{
    public Dictionary<(string Container, string Key), object?> Properties { get; } = [];

    public void SetProperty<T>(string containerKey, string propertyKey, T? value) => Properties[(containerKey, propertyKey)] = value;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
