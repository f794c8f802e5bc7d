/*
 * Checks the reading form that gives a default instead of throwing. Text that is malformed, or
 * that does not fit the target type, must give the type's default and log one fixed message, while
 * valid text reads as usual. The constructor selects raising mode before each test, so these
 * results hold even where the other form throws.
 */
using Engine.Logging;
using Vantrel.Serialization;
using Vantrel.Tests.Serialization.Records;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

public class JsonReadOrDefaultTests
{
    public JsonReadOrDefaultTests() => SdkErrors.Raise();

    [Theory]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":\"y\"")]
    [InlineData("{\"a\":\"\\q\"}")]
    [InlineData("consent given")]
    [InlineData("")]
    public void TextThatCannotBeReadLogsAndGivesNothingWhereTheRaisingFormRaises(string text)
    {
        using var capture = new LogCapture();

        Assert.Null(Json.DeserializeFromStringOrDefault<Simple>(text));

        // Only messages starting with "Can't" are compared, so other log lines do not matter, but
        // a second such message would fail.
        Assert.Equal(["Can't deserialize as object"], capture.Messages.Where(m => m.StartsWith("Can't", StringComparison.Ordinal)));
        if (text.Length > 0)
            Assert.Throws<InvalidJsonFormatException>(() => Json.DeserializeFromString<Simple>(text));
    }

    [Fact]
    public void TextThatDoesNotFitTheRecordLogsAndGivesNothing()
    {
        using var capture = new LogCapture();

        Assert.Null(Json.DeserializeFromStringOrDefault<Scalars>("{\"mood\":\"happy\"}"));
        // A value type has no null, so int falls back to 0.
        Assert.Equal(0, Json.DeserializeFromStringOrDefault<int>("{\"a\" 1}"));

        Assert.Equal(2, capture.Messages.Count(m => m == "Can't deserialize as object"));
    }

    [Fact]
    public void ReadableTextIsReadAsByTheRaisingForm()
    {
        var read = Json.DeserializeFromStringOrDefault<Simple>("{\"a\":null,\"b\":6}", StringNullTreatment.NullToString)!;

        // The text has no "c", so the field keeps its initial Inner, where d is true.
        Assert.Equal(("null", 6, true), (read.a, read.b, read.c!.d));
    }
}
