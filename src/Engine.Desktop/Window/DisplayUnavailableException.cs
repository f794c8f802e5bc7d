namespace Engine.Desktop.Window;

/// <summary>No window can be opened: no display, no OpenGL driver, or the native library is missing.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
