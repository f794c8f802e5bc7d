/*
 * Checks that LogExcerpt.Of turns text into a quoted, escaped excerpt followed by the text's
 * length, and gives a bare marker for null.
 */
namespace Vantrel.CrossPromo.Tests.Network;

public sealed class LogExcerptTests
{
    [Theory]
    [InlineData(null, 10, "<none>")]
    [InlineData("", 10, "")]
    [InlineData("{\"queues\":[]}", 40, "{\\\"queues\\\":[]}")]
    [InlineData("line one\nFAKE [CP] line", 40, "line one\\nFAKE [CP] line")]
    [InlineData("\u0000\u0001\u001b[31mred\u00ff\u2028", 40, "\\u0000\\u0001\\u001b[31mred\\u00ff\\u2028")]
    [InlineData("abcdefghijkl", 5, "abcde")]
    public void A_servers_text_is_logged_escaped_and_cut_with_its_length(string? text, int length, string shown)
    {
        var excerpt = LogExcerpt.Of(text, length);

        if (text is null)
        {
            Assert.Equal(shown, excerpt);
            return;
        }

        var cut = text.Length > length;
        // The count is that of the whole text, not of the excerpt: twelve letters cut at 5 give
        // "abcde"… (12 characters).
        Assert.Equal($"\"{shown}\"{(cut ? "…" : "")} ({text.Length} characters)", excerpt);
        Assert.DoesNotContain(excerpt, c => c < ' ' || (c > '~' && c != '…'));
    }
}
