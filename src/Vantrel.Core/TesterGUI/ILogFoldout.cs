using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A collapsible log of lines inside a panel.</summary>
public interface ILogFoldout
{
    /// <summary>Prefixes each line with the time since start-up.</summary>
    bool LogTimes { get; set; }

    /// <summary>How many lines are kept.</summary>
    int Capacity { get; set; }

    void Log(string message);

    void Clear();

    /// <summary>Logs "← " and the message.</summary>
    void LogIncoming(string message);

    /// <summary>Logs "→ " and the message.</summary>
    void LogSent(string message);

    VisualElement GetVisualElement();

    Foldout Foldout { get; }
}
