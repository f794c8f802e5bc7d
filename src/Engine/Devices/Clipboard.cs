namespace Engine.Devices;

/// <summary>The system clipboard, kept in process; a backend may mirror it through <see cref="Changed"/>.</summary>
public static class Clipboard
{
    private static string _text = "";

    public static string Text
    {
        get => Volatile.Read(ref _text);
        set
        {
            var text = value ?? "";
            if (Interlocked.Exchange(ref _text, text) != text) Changed?.Invoke(text);
        }
    }

    public static event Action<string>? Changed;
}
