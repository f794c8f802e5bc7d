/*
 * Tests how Logger filters messages by severity, category and priority, how it formats them, and
 * how it manages its output configurations. Most tests build a logger with a TestOutputConfig, log
 * through it and read the result from RecordingOutput.Lines. That list is static and shared, so it
 * is emptied before each test. Where the built-in output matters, LogCapture reads the engine's
 * log instead.
 */
using Engine.Logging;
using Outside.Module;
using Vantrel.Advertisements.Banners;
using Vantrel.Consent;
using Vantrel.FilteredLogger;

namespace Vantrel.Tests.Logging;

public class LoggerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so the constructor clears
    /// lines left by the one before.
    /// </summary>
    public LoggerTests() => RecordingOutput.Lines.Clear();

    private static Logger LoggerWith(ILoggerOutputConfig config, bool autogenerateCategories = true)
    {
        var logger = new Logger { AutogenerateCategories = autogenerateCategories };
        logger.AddConfig(config);
        return logger;
    }

    [Fact]
    public void DeviceDefaultTakesWarningsAndErrorsWithTheTextUnchanged()
    {
        var logger = LoggerWith(new TestOutputConfig(Severity.Warning | Severity.Error));
        logger.Log("hidden", 0, Severity.Info);
        logger.Log("[CP] shown", 0, Severity.Warning);
        Assert.Equal([(Severity.Warning, "[CP] shown")], RecordingOutput.Lines);
    }

    [Theory]
    [InlineData("banner", true)]
    [InlineData("consent", false)]
    [InlineData("outside", true)]
    public void MostSpecificMatchingCategoryDecides(string caller, bool written)
    {
        // "banner" matches both categories and the longer one lets it through. "consent" matches
        // only "Vantrel", which blocks it. "outside" matches neither, so the config's own filter,
        // Severity.All, decides.
        var logger = LoggerWith(new TestOutputConfig(Severity.All, true,
            TestOutputConfig.Category("Vantrel", Severity.None),
            TestOutputConfig.Category("Vantrel.Advertisements", Severity.All)));
        Action<Logger> call = caller switch
        {
            "banner" => BannerController.Hide,
            "consent" => ConsentCaller.Ask,
            _ => OutsideCaller.Call,
        };
        call(logger);
        Assert.Equal(written, RecordingOutput.Lines.Count == 1);
    }

    [Theory]
    [InlineData("Vantrel.Advertisements.Banners.BannerController.Hide")]
    [InlineData("Vantrel.Advertisements.Banners.BannerController")]
    public void MethodAndClassCategoriesOutrankTheNamespace(string specific)
    {
        // The banner caller lies in a namespace below "Vantrel.Advertisements", which would let
        // the line through. Naming its class or its method is more specific and blocks it.
        var logger = LoggerWith(new TestOutputConfig(Severity.All, true,
            TestOutputConfig.Category("Vantrel.Advertisements", Severity.All),
            TestOutputConfig.Category(specific, Severity.None)));
        BannerController.Hide(logger);
        Assert.Empty(RecordingOutput.Lines);
    }

    [Theory]
    [InlineData(4u, false)]
    [InlineData(5u, true)]
    public void MinimumPriorityOfTheCategoryApplies(uint priority, bool written)
    {
        // The minimum is inclusive: priority 5 passes and 4 is dropped. The category applies
        // because this test class itself lies under "Vantrel".
        var logger = LoggerWith(new TestOutputConfig(Severity.All, true, TestOutputConfig.Category("Vantrel", Severity.All, 5)));
        logger.Log("x", priority, Severity.Info);
        Assert.Equal(written, RecordingOutput.Lines.Count == 1);
    }

    [Fact]
    public void ClassesWithoutNamespaceAndGenericClassesAreCategorisedByTheirNames()
    {
        // A class without a namespace is matched by its bare name, and a generic class by its name
        // without arity or type arguments. Both are blocked here, leaving only the "outside" line.
        var logger = LoggerWith(new TestOutputConfig(Severity.All, true,
            TestOutputConfig.Category("NamespacelessCaller", Severity.None),
            TestOutputConfig.Category("Outside.Module.GenericCaller", Severity.None)));
        NamespacelessCaller.Call(logger);
        GenericCaller<int>.Call(logger);
        OutsideCaller.Call(logger);
        Assert.Equal([(Severity.Warning, "outside")], RecordingOutput.Lines);
    }

    [Fact]
    public void FormatTextIsBuiltOnlyForOutputsThatTakeTheMessage()
    {
        var logger = LoggerWith(new TestOutputConfig(Severity.Warning));
        var built = 0;
        // The output takes warnings only, so this Info message is refused before its text is asked
        // for and the counter stays 0.
        logger.Log(() => { built++; return "never"; }, 0, Severity.Info);
        logger.LogFormat(new MessageArgs("value {0}", 42), 0, Severity.Warning);
        // Without arguments the text is not treated as a format, so the braces stay and {0} raises
        // no error.
        logger.LogFormat(new MessageArgs("braces {0} stay"), 0, Severity.Warning);
        Assert.Equal(0, built);
        Assert.Equal(["value 42", "braces {0} stay"], RecordingOutput.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Each case fails for a different reason: a placeholder that is not a number, a null argument
    /// array, an index beyond the arguments, and an argument whose ToString throws. The expected
    /// line is the raw text followed by a note naming the exception type. The cast in the second
    /// case passes null as the array itself, not as a single null argument.
    /// </summary>
    public static TheoryData<MessageArgs, string> Unformattable => new()
    {
        { new MessageArgs("value {x} is {0}", 5), "value {x} is {0}" + MessageArgs.UnformattedNote + "FormatException]" },
        { new MessageArgs("{0}", (object?[]?)null), "{0}" + MessageArgs.UnformattedNote + "FormatException]" },
        { new MessageArgs("{1}", "only one"), "{1}" + MessageArgs.UnformattedNote + "FormatException]" },
        { new MessageArgs("thrown {0}", new UnprintableArgument()), "thrown {0}" + MessageArgs.UnformattedNote + "InvalidOperationException]" },
    };

    [Theory]
    [MemberData(nameof(Unformattable))]
    public void AMessageThatCannotBeFormattedIsLoggedAsItStandsWithANoteInsteadOfThrowing(MessageArgs message, string expected)
    {
        var logger = LoggerWith(new TestOutputConfig(Severity.All));

        logger.LogFormat(message, 0, Severity.Info);

        Assert.Equal([expected], RecordingOutput.Lines.Select(l => l.Text));
    }

    private sealed class UnprintableArgument
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    [Fact]
    public void SameConfigTwiceWarnsOnceAndRemovingTheOnlyDisablingConfigRestoresTheBuiltInOne()
    {
        var logger = new Logger([new BuiltInOutputConfigLoader()]);
        var builtIn = Assert.Single(logger.OutputConfigurations);
        var config = new TestOutputConfig();
        using var capture = new LogCapture();

        logger.AddConfig(config);
        // The repeated config is not added again. It also disables the built-in output, so it is
        // the single entry left, and the warning about the repetition arrives through it.
        logger.AddConfig(config);
        Assert.Equal(config, Assert.Single(logger.OutputConfigurations).Config);
        Assert.Equal([(Severity.Warning, "You are trying to load already loaded config.")], RecordingOutput.Lines);

        // With the disabling config gone, the same built-in instance has to return, not a newly
        // made one.
        logger.RemoveConfig(config);
        Assert.Same(builtIn, Assert.Single(logger.OutputConfigurations));
        Assert.Same(builtIn, logger.DefaultOutputConfiguration);
        logger.Log("to the console", 0, Severity.Warning);
        Assert.Single(capture.Entries, e => e.Type == LogType.Warning && e.Message == "to the console");
    }

    [Fact]
    public void DuplicateCategoriesWarnAndTheFirstWins()
    {
        // This first config is in place to receive the warning that loading the second one causes.
        var logger = LoggerWith(new TestOutputConfig());
        logger.AddConfig(new TestOutputConfig(Severity.All, true,
            TestOutputConfig.Category("Vantrel", Severity.All),
            TestOutputConfig.Category("Vantrel", Severity.None)));
        var warning = Assert.Single(RecordingOutput.Lines).Text;
        Assert.StartsWith($"Output config '{typeof(TestOutputConfig).FullName}' contains duplicate categories:\nVantrel\nFirst found", warning);
        // Index 1 is the config added second. Its duplicates are reduced to one entry, and the
        // filter is that of the first, All rather than None.
        Assert.Equal(Severity.All, Assert.Single(logger.OutputConfigurations[1].SortedCategories).logTypeFilter);
    }

    [Fact]
    public void FacadeFindsTheReflectionUtilityWithoutTheFallbackWarning()
    {
        // Capture starts before the loaders are looked up, so a fallback warning raised during the
        // lookup would be seen.
        using var capture = new LogCapture();
        var loaders = Log.DiscoverLoaders();
        Log.Warning("facade line");
        Assert.DoesNotContain(capture.Messages, m => m.StartsWith("Logger using internal implementation", StringComparison.Ordinal));
        Assert.Contains(loaders, l => l is BuiltInOutputConfigLoader);
        Assert.Single(capture.Entries, e => e.Type == LogType.Warning && e.Message == "facade line");
    }
}
