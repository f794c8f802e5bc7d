namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>A type a configuration may name by mistake; it counts how often it was made.</summary>
public sealed class NotASource
{
    public NotASource()
    {
        Created++;
    }

    public static int Created { get; set; }
}
