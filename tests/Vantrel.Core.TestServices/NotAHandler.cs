namespace Vantrel.TestServices;

/// <summary>A type that configuration may name where a remote-config handler belongs; it must never be created.</summary>
public class NotAHandler
{
    public static int Created { get; private set; }

    public NotAHandler() => Created++;
}
