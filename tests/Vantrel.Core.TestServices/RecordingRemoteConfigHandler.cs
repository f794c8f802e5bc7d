using Vantrel.Initialization;

namespace Vantrel.TestServices;

/// <summary>A remote-config handler that notes when it starts and stops.</summary>
public class RecordingRemoteConfigHandler : IRemoteConfigHandler
{
    public bool IsAwaitable => false;

    public void Initialize(Action? configDownloadedCallback)
    {
        StartLog.Add("start handler");
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        StartLog.Add("stop handler");
        callback?.Invoke();
    }
}
