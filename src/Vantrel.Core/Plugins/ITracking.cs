namespace Vantrel.Plugins;

/// <summary>The plugins service's analytics.</summary>
public interface ITracking
{
    void LogEvent(string name);
}
