namespace Engine.Android;

/// <summary>Runs one call into the simulated side; non-Java failures there surface as Java runtime exceptions.</summary>
internal static class AndroidBridgeCall
{
    public static object? Run(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (AndroidJavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AndroidJavaException($"java.lang.RuntimeException: {e.Message}", e);
        }
    }
}
