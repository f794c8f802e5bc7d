/*
 * Patches the SDK configuration with text fetched from the plugins service. Initialize reads the
 * parameter key and waits for the core to start; OnCoreInitialized then waits for the plugins
 * service, and OnPluginsReady applies the present value and listens for later downloads.
 * Deinitialize detaches from whichever stage was reached.
 */
using Vantrel.Plugins;

namespace Vantrel.Initialization;

/// <summary>Applies the configuration patch that the plugins service's remote values carry under one key.</summary>
public class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private string coreDiffKey = "";
    private IPluginsService? subscribedPlugins;

    public bool IsAwaitable => false;

    public void Initialize(Action? configDownloadedCallback)
    {
        // A missing node gives an empty key, not the node's default, and then no event is hooked.
        coreDiffKey = Core.Config?.GetConfigNode<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey)?.coreDiffKey ?? "";
        if (!string.IsNullOrEmpty(coreDiffKey))
            Core.InitializationSucceeded += OnCoreInitialized;
        // Runs at once, before any patch is applied, in line with IsAwaitable being false.
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        // Removing a handler that was not added does nothing, so this also works after an
        // Initialize without a key.
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (subscribedPlugins is { } plugins)
        {
            plugins.Initialized -= OnPluginsReady;
            if (plugins.Config is { } config)
                config.NewConfigDownloaded -= NewTarnwickRemoteConfigDownloaded;
            subscribedPlugins = null;
        }

        callback?.Invoke();
    }

    private void OnCoreInitialized()
    {
        if (Core.Plugins is not { } plugins)
            return;
        subscribedPlugins = plugins;
        if (plugins.IsInitialized)
            OnPluginsReady();
        else
            plugins.Initialized += OnPluginsReady;
    }

    private void OnPluginsReady()
    {
        if (subscribedPlugins is not { } plugins)
            return;
        // Detached first, so a later Initialized event does not hook the download event a second
        // time.
        plugins.Initialized -= OnPluginsReady;
        TryApplyPatch();
        if (plugins.Config is { } config)
            config.NewConfigDownloaded += NewTarnwickRemoteConfigDownloaded;
    }

    private void NewTarnwickRemoteConfigDownloaded() => TryApplyPatch();

    private void TryApplyPatch()
    {
        var text = subscribedPlugins?.Config?.GetParameter(coreDiffKey, "");
        if (!string.IsNullOrEmpty(text))
            ConfigTools.ApplyPatch(text, true);
    }
}
