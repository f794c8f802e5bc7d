namespace Vantrel.Initialization;

/// <summary>Waits for the remote patch text of the configuration and applies it.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Whether the start-up may hold the services back until the handler reports.</summary>
    bool IsAwaitable { get; }

    /// <summary>Starts; calls <paramref name="configDownloadedCallback"/> once the first attempt to patch is over.</summary>
    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
