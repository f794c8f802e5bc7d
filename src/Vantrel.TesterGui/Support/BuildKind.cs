namespace Vantrel.TesterGUI;

/// <summary>Whether this is a development build, in which a remote switch may turn a configured-off tester GUI on.</summary>
internal static class BuildKind
{
#if DEBUG
    public const bool IsDevelopment = true;
#else
    public const bool IsDevelopment = false;
#endif
}
