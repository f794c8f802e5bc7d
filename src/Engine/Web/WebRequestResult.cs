/*
 * Tells a request still running from its success and three kinds of failure.
 */
namespace Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
