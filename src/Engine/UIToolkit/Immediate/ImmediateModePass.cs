namespace Engine.UIToolkit;

/// <summary>The calls of the last immediate-mode pass: what headless runs record and the window draws.</summary>
public sealed class ImmediateModePass
{
    private List<ImmediateModeCall> _recording = new();
    private List<ImmediateModeCall> _last = new();

    public GUISkin skin { get; set; } = new();

    /// <summary>The calls made in the last complete pass, in order.</summary>
    public IReadOnlyList<ImmediateModeCall> calls => _last;

    internal bool IsRunning { get; private set; }

    internal void Begin()
    {
        _recording.Clear();
        IsRunning = true;
    }

    internal void End()
    {
        IsRunning = false;
        (_last, _recording) = (_recording, _last);
    }

    internal void Record(ImmediateModeCall call)
    {
        if (IsRunning) _recording.Add(call);
    }
}
