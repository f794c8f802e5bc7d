/*
 * Lists logger levels by rising detail, from None to Debug.
 */
namespace Vantrel.Privacy;

public enum UsercentricsLoggerLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Debug = 3,
}
