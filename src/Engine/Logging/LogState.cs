namespace Engine.Logging;

/// <summary>Where the console of one engine context writes, and who listens to it.</summary>
internal sealed class LogState
{
    public readonly Lock OutputGate = new();
    public TextWriter? LogFile;
    public string? LogFilePath;
    public long LogFileBytes;
    public long LogFileMaximumBytes = Debug.DefaultLogFileMaximumBytes;
    public bool TerminalOutput = true;
    public LogCallback? MessageReceived;
    public LogCallback? MessageReceivedThreaded;
}
