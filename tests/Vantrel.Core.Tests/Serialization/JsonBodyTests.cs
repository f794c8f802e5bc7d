/*
 * Checks the two request bodies built from an object, the payload and the HTTP content, by
 * comparing their bytes with the same compact JSON.
 */
using System.Text;
using Vantrel.Serialization;
using Vantrel.Tests.Serialization.Records;

namespace Vantrel.Tests.Serialization;

public class JsonBodyTests
{
    /// <summary>
    /// Depends on the default field values of Simple; changing those breaks both tests.
    /// </summary>
    private const string SimpleJson = "{\"a\":\"x\",\"b\":5,\"c\":{\"d\":true}}";

    [Fact]
    public void PayloadIsTheCompactJsonPostedAsUtf8()
    {
        // The letter ç takes two bytes in UTF-8, so a single-byte encoding would fail the byte
        // comparison.
        var payload = JsonPayload.CreatePostFromObject(new Simple { a = "ç" });
        Assert.Equal(SimpleJson.Replace("\"x\"", "\"ç\"", StringComparison.Ordinal), payload.Payload);
        Assert.Equal(Encoding.UTF8.GetBytes(payload.Payload), payload.BinaryData);
        Assert.Equal(("application/json", "POST", false), (payload.ContentType, payload.DefaultMethod, payload.AttachToUri));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    public async Task HttpContentCarriesTheJsonInItsEncoding(string encodingName)
    {
        var encoding = Encoding.GetEncoding(encodingName);
        // The utf-8 row leaves the encoding out and so covers the constructor's default.
        using var content = encodingName == "utf-8" ? new JsonHttpContent(new Simple()) : new JsonHttpContent(new Simple(), encoding);
        Assert.Equal("application/json", content.Headers.ContentType!.MediaType);
        Assert.Equal(encoding.WebName, content.Headers.ContentType.CharSet);
        Assert.Equal(encoding.GetBytes(SimpleJson), await content.ReadAsByteArrayAsync());
    }
}
