namespace Vantrel.Tests.Support;

/// <summary>Switches the SDK error routine between raising and reporting for one test.</summary>
internal static class SdkErrors
{
    public static void Raise() => Exceptions.Initialize(null);

    public static void Report()
    {
        var diagnostics = new PropertyTree();
        diagnostics.AddProperty(Exceptions.ThrowExceptionsPropertyPath, "false");
        Exceptions.Initialize(diagnostics);
    }
}
