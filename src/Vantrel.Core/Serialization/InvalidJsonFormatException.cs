/*
 * Signals JSON that cannot be read or written, such as a value or tree nested deeper than
 * Json.MaxDepth.
 */
namespace Vantrel.Serialization;

public class InvalidJsonFormatException : Exception
{
    public InvalidJsonFormatException()
    {
    }

    public InvalidJsonFormatException(string message)
        : base(message)
    {
    }

    public InvalidJsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
