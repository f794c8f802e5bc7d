/*
 * Signature shared by Debug's handlers; the message keeps its rich-text tags.
 */
namespace Engine.Logging;

public delegate void LogCallback(string message, string stackTrace, LogType type);
