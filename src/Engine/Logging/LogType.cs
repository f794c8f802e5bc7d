/*
 * Numbers the kinds of log message from Error, 0, to Exception, 4.
 */
namespace Engine.Logging;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
