/*
 * Severity levels as bits that combine into masks; All is 1 | 2 | 4 = 7.
 */
namespace Vantrel.FilteredLogger;

[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
