/*
 * Checks small helpers for hashing, counting identifiers, timing, a counting semaphore and text.
 * Most cases are plain input and output pairs, while the timing test reads its result back through
 * the log. Log outputs and the error mode are static, so the tests that change them put them back
 * or set them first.
 */
using System.Globalization;
using Vantrel.Tests.Logging;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Files;

public class TextAndHashingTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("héllo wörld", "ed0c22cc110ede12327851863c078138")]
    public void Md5IsLowercaseHexOfTheUtf8Bytes(string input, string expected)
    {
        Assert.Equal(expected, CryptographyUtility.MD5(input));
    }

    [Theory]
    [InlineData("0z", -1, "10")]
    [InlineData("zz", -1, "000")]
    [InlineData("", -1, "0")]
    [InlineData("9", -1, "A")]
    public void NextGuidCountsInBase62(string previous, int maxLength, string expected)
    {
        // Digits run from 0 over A to z, and -1 sets no limit. In "0z" the z wraps to 0 and
        // carries, giving "10". In "zz" both wrap and a new leading 0 is added, so the result is
        // "000" and not "100".
        Assert.Equal(expected, SimpleGuid.NextGuid(previous, maxLength));
    }

    [Fact]
    public void GuidLimitsAndLengths()
    {
        Assert.Throws<InvalidOperationException>(() => SimpleGuid.NextGuid("zz", 2));
        // A previous value shorter than the wanted length is not padded and counted on; the
        // sequence starts at zeros.
        Assert.Equal("000", SimpleGuid.NextGuidOfLength("9", 3));
        Assert.Equal(5, SimpleGuid.NewGuid(5).Length);
    }

    [Fact]
    public void PerformanceReportsTicksOfTheSameScaleAsItsMilliseconds()
    {
        var recording = new TestOutputConfig(disableBuiltInOutput: false);
        // The recorded lines are shared by tests, so older ones are removed before this one looks
        // for its own.
        RecordingOutput.Lines.Clear();
        Log.AddConfig(recording);
        try
        {
            Performance.StartExecution("probe");
            Thread.SpinWait(200_000);
            Performance.EndExecution("probe");
        }
        finally
        {
            Log.RemoveConfig(recording);
        }

        Assert.True(Performance.TryGetExecutionTimeTicks("probe", out var ticks));
        var line = Assert.Single(RecordingOutput.Lines, l => l.Text.Contains("\"probe\" took", StringComparison.Ordinal)).Text;
        Assert.Equal($"Performance: Execution of \"probe\" took {ticks / TimeSpan.TicksPerMillisecond} ms ({ticks} ticks)", line);
        Assert.True(Performance.TryGetExecutionTimeSeconds("probe", out var seconds));
        // These are TimeSpan ticks, 10,000,000 to the second, whatever the frequency of the
        // system's timer. The logged milliseconds are cut, not rounded: 25,000 ticks print as 2
        // ms.
        Assert.Equal(ticks / 10_000_000.0, seconds);
    }

    [Fact]
    public void SemaphoreRaisesLockedAndUnlockedOnceAndReportsAnExtraRelease()
    {
        SdkErrors.Report();
        var semaphore = new Utility.Semaphore();
        int locked = 0, unlocked = 0;
        semaphore.Locked += () => locked++;
        semaphore.Unlocked += () => unlocked++;
        // Only the step from 0 to 1 raises Locked and only the step from 1 to 0 raises Unlocked.
        // The third Release finds 0, is reported as an error and leaves the value at 0.
        semaphore.Raise();
        semaphore.Raise();
        semaphore.Release();
        semaphore.Release();
        semaphore.Release();
        Assert.Equal((1, 1, 0), (locked, unlocked, semaphore.Value));
        SdkErrors.Raise();
        Assert.Throws<InvalidOperationException>(semaphore.Release);
    }

    [Theory]
    [InlineData("hello WORLD. bye", "Hello world. Bye")]
    [InlineData("  one. two.  ", "One. Two.")]
    [InlineData("", "")]
    public void SentenceCaseCapitalisesEachSentence(string input, string expected)
    {
        // Outer spaces are trimmed and other capitals lowered, so "WORLD" becomes "world", and the
        // first letter after each full stop is raised.
        Assert.Equal(expected, TextUtility.ToSentenceCase(input, '.', CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("hello", false)]
    [InlineData("abc \u05D0", true)]
    [InlineData("\u0661\u0662", false)]
    [InlineData("\u200F", true)]
    [InlineData("", false)]
    public void RightToLeftDetectionUsesStrongLettersOnly(string text, bool expected)
    {
        // A Hebrew letter counts, and so does the invisible right-to-left mark on its own.
        // Arabic-Indic digits do not, because they are not strong characters.
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));
    }
}
