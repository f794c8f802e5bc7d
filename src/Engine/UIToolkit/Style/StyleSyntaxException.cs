namespace Engine.UIToolkit;

/// <summary>Markup or style text that cannot be read, at a 1-based line.</summary>
internal sealed class StyleSyntaxException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}
