/*
 * Checks how a single text setting decides whether Exceptions.Throw raises an exception or only
 * logs it and passes it to the WouldThrow event. A test hands a PropertyTree, or null, to
 * Exceptions.Initialize and then looks at what was thrown, logged or reported. That setting is
 * static and outlives a test, so the tests finish with Initialize(null), which brings raising back
 * for whatever runs next.
 */
using Engine.Logging;
using Vantrel.Serialization;

namespace Vantrel.Tests.Diagnostics;

public class ExceptionsTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    public void ThrowExceptionsSwitchDecidesBetweenRaisingAndReporting(string value, bool raises)
    {
        var diagnostics = new PropertyTree();
        // Letter case is ignored, so "TRUE" raises, while "0" and "yes" fall on the reporting side
        // just as "false" does.
        diagnostics.AddProperty(Exceptions.ThrowExceptionsPropertyPath, value);
        Exceptions.Initialize(diagnostics);
        using var capture = new LogCapture();
        Exception? reported = null;
        void OnWouldThrow(Exception e) => reported = e;
        Exceptions.WouldThrow += OnWouldThrow;
        try
        {
            var error = new InvalidOperationException("broken data");
            if (raises)
            {
                Assert.Same(error, Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(error)));
                Assert.Null(reported);
            }
            else
            {
                Exceptions.Throw(error);
                Assert.Same(error, reported);
                Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message == "Exception has not been thrown! broken data");
            }
        }
        finally
        {
            Exceptions.WouldThrow -= OnWouldThrow;
            Exceptions.Initialize(null);
        }
    }

    [Fact]
    public void NoDiagnosticsNodeRaisesAndALaterChangeOfTheLeafTakesEffectAtOnce()
    {
        Exceptions.Initialize(null);
        Assert.True(Exceptions.ThrowsExceptions);

        var diagnostics = new PropertyTree();
        var leaf = diagnostics.AddProperty(Exceptions.ThrowExceptionsPropertyPath, "true")!;
        Exceptions.Initialize(diagnostics);
        Assert.True(Exceptions.ThrowsExceptions);

        var patch = new PropertyTree();
        patch.AddProperty(Exceptions.ThrowExceptionsPropertyPath, "false");
        // Update writes into the leaf that Exceptions already watches, so the switch flips with no
        // second Initialize.
        diagnostics.Update(patch);
        Assert.False(Exceptions.ThrowsExceptions);
        Assert.Equal("false", leaf.Value);
        Exceptions.Initialize(null);
    }

    [Fact]
    public void ReportedDuplicateKeyLeavesTheLoadingGoingOn()
    {
        Support.SdkErrors.Report();
        using var capture = new LogCapture();
        // In reporting mode the second "a" is logged and dropped: the first value 1 stays, and
        // parsing goes on to reach "b".
        var tree = Json.GetPropertyTreeFromJson("{\"a\":1,\"a\":2,\"b\":3}");
        Assert.Equal("1", tree.GetProperty("a")!.Value);
        Assert.Equal("3", tree.GetProperty("b")!.Value);
        Assert.Contains(capture.Messages, m => m.StartsWith("Exception has not been thrown! A property with the same key 'a' already exists", StringComparison.Ordinal));
        Exceptions.Initialize(null);
    }
}
