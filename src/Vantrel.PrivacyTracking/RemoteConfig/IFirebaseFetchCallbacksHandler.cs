namespace Vantrel.Firebase;

/// <summary>What a platform proxy reports to, on the main thread.</summary>
public interface IFirebaseFetchCallbacksHandler<in TFetchData>
{
    void OnInitializeSucceeded();

    void OnFetchSucceeded(TFetchData fetchData);

    void OnFetchFailed(string? error);

    void OnValuesUpdated(TFetchData fetchData);
}
