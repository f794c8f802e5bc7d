using Engine.Logging;
using Engine.Storage;
using TestSupport;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>A headless engine with the key-value store open in its data directory; dispose at the end of the test.</summary>
internal sealed class TesterHost : IDisposable
{
    public static readonly string BuiltInConfigText =
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json"));

    public TesterHost()
    {
        Vantrel.Application.CacheRuntimeValues();
        Prefs.Open(Engine.DataDirectory);
        Logs.Clear();
    }

    public HeadlessHost Engine { get; } = new();

    public LogCapture Logs => Engine.Logs;

    /// <summary>Closes the store and opens it again, as the next launch of the app reads it.</summary>
    public void ReopenStore()
    {
        Prefs.Close();
        Prefs.Open(Engine.DataDirectory);
    }

    /// <summary>The tester GUI node as the given configuration text holds it.</summary>
    public static TesterGUIConfigNode ReadNode(string configText)
    {
        var config = new Vantrel.Config(Vantrel.Serialization.JsonParser.ParseJsonToPropertyTree(configText, 0, out _));
        return config.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey)
            ?? throw new InvalidOperationException("The configuration has no tester GUI node.");
    }

    public void Dispose()
    {
        Prefs.Close();
        Engine.Dispose();
    }
}
