namespace Vantrel.Firebase;

/// <summary>The proxy of a platform without a native side.</summary>
public class DummyProxy : INativeProxy<string>
{
    public void Build(IFirebaseFetchCallbacksHandler<string> handler)
    {
    }
}
