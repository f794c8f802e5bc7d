namespace Engine.Devices;

/// <summary>The system clipboard, kept in process; a backend may mirror it through <see cref="Changed"/>.</summary>
public static class Clipboard
{
    private static DeviceState State => EngineContext.Current.Devices;

    public static string Text
    {
        get => Volatile.Read(ref State.ClipboardText);
        set
        {
            var text = value ?? "";
            var state = State;
            if (Interlocked.Exchange(ref state.ClipboardText, text) != text) state.ClipboardChanged?.Invoke(text);
        }
    }

    public static event Action<string>? Changed
    {
        add => State.ClipboardChanged += value;
        remove => State.ClipboardChanged -= value;
    }
}
