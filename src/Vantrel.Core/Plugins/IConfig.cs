namespace Vantrel.Plugins;

/// <summary>The plugins service's remote values.</summary>
public interface IConfig
{
    event Action NewConfigDownloaded;

    string GetParameter(string key, string defaultValue);
}
