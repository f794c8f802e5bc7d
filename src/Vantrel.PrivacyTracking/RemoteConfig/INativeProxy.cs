namespace Vantrel.Firebase;

/// <summary>The platform's listener object; it learns whom to report to.</summary>
public interface INativeProxy<out TFetchData>
{
    void Build(IFirebaseFetchCallbacksHandler<TFetchData> handler);
}
